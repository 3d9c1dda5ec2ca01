/*
 * Runs the desktop program on the virtual display and checks what a user would meet: exit codes,
 * messages, and the board's place and colours at several window sizes. Most tests run the program
 * for a set number of frames and then read its exit code, output or screenshot; the resize test
 * keeps a game running and polls it. The picture tests share one check, which maps points of the
 * board through an offset and a scale and compares the colour found there with a small palette.
 */
using Ludo.Testing.Window;
using SkiaSharp;

namespace Ludo.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Passing null for the display gives exit code 2, which differs from the 1 for an unknown
    /// scene, so the two failures can be told apart.
    /// </summary>
    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_with_code_2()
    {
        var result = DesktopProgram.Run(display: null, "--frames", "5");
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("No display found", result.Errors, StringComparison.Ordinal);
        Assert.Contains("DISPLAY", result.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_shows_the_board_in_its_colours()
    {
        var path = Path.Combine(_folder, "showcase.png");
        var result = DesktopProgram.Run(display.Name, "--scene", "Showcase", "--frames", "30", "--screenshot", path);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        Assert.Contains("First frame shown", result.Output, StringComparison.Ordinal);

        using var shot = SKBitmap.Decode(path);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // Guards against a frame that has the right size but little drawn on it.
        Assert.True(shot.Pixels.Distinct().Count() > 1000, "the frame is nearly blank");
        // The showcase board spans canvas (20, 30) to (680, 690); the points are in its cells.
        AssertBoardColours(shot, offsetX: 0, offsetY: 0, scale: 1);

        // The same green button art, drawn with and without the grey material.
        var play = shot.GetPixel(735, 400);
        var locked = shot.GetPixel(735, 470);
        Assert.True(play.Green > play.Red + 40 && play.Green > play.Blue + 40, $"the Play button is {play}");
        // Neighbouring channels may differ by at most 11, which makes the pixel grey, and red
        // above 60 rules out one that is merely black.
        Assert.True(Math.Abs(locked.Red - locked.Green) < 12 && Math.Abs(locked.Green - locked.Blue) < 12 && locked.Red > 60, $"the disabled button is {locked}, not grey");
    }

    /// <summary>
    /// The extra height is split evenly: (1024 - 720) / 2 = 152 pixels above the canvas. The point
    /// (640, 40) therefore lies in the upper bar, and the board moves down by 152 without scaling.
    /// </summary>
    [Fact]
    public void A_taller_window_letterboxes_the_canvas_and_keeps_the_board_in_place()
    {
        var path = Path.Combine(_folder, "tall.png");
        var result = DesktopProgram.Run(display.Name, "--scene", "Showcase", "--frames", "10", "--screenshot", path, "--size", "1280x1024");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");

        using var shot = SKBitmap.Decode(path);
        Assert.Equal((1280, 1024), (shot.Width, shot.Height));
        var bar = shot.GetPixel(640, 40);
        Assert.True(bar.Red < 30 && bar.Green < 30 && bar.Blue < 40, $"letterbox bar is {bar}");
        AssertBoardColours(shot, offsetX: 0, offsetY: 152, scale: 1);
    }

    /// <summary>
    /// Both sides grow by the same factor, 1920 / 1280 = 1080 / 720 = 1.5, so there are no bars and
    /// both offsets stay 0.
    /// </summary>
    [Fact]
    public void A_larger_window_scales_the_canvas_up()
    {
        var path = Path.Combine(_folder, "large.png");
        var result = DesktopProgram.Run(display.Name, "--scene", "Showcase", "--frames", "10", "--screenshot", path, "--size", "1920x1080");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");

        using var shot = SKBitmap.Decode(path);
        Assert.Equal((1920, 1080), (shot.Width, shot.Height));
        AssertBoardColours(shot, offsetX: 0, offsetY: 0, scale: 1.5f);
    }

    [Fact]
    public void Resizing_the_window_refits_the_canvas()
    {
        using var game = RunningGame.Start(display, ["--scene", "Showcase"]);
        game.Xdo.Resize(game.Window, 1000, 720);

        // The width limits the fit: 1000 / 1280 = 0.78125, which makes the canvas 562.5 pixels
        // high and leaves (720 - 562.5) / 2 = 78.75 above it.
        const float Scale = 1000f / 1280;
        // The window refits some time after the resize request, so shots are judged until one has
        // both the new width and the board in its new place.
        using var shot = Screenshots.Until(
            () => Screenshots.Take(game, display, Path.Combine(_folder, "resized.png")),
            shot => shot.Width == 1000 && BoardColoursMismatch(shot, offsetX: 0, offsetY: (720 - 720 * Scale) / 2, scale: Scale) is null,
            "the board never refitted the resized window");
        // The condition above looks only at the width, so the height is checked here.
        Assert.Equal((1000, 720), (shot.Width, shot.Height));
    }

    [Theory]
    [InlineData("a file in the way of the data folder", "will not be kept")]
    [InlineData("a folder where the preferences file goes", "is a folder where the preferences file should be")]
    public void A_data_folder_that_cannot_keep_preferences_still_plays_with_one_warning(string what, string warning)
    {
        var data = Path.Combine(_folder, "data");
        if (what.StartsWith("a file", StringComparison.Ordinal))
        {
            // With a plain file at the data path, no folder can be created beneath it.
            File.WriteAllText(data, "");
        }
        else
        {
            // Creates a folder under the very name of the preferences file, so the data folder
            // itself is usable but that file cannot be written.
            Directory.CreateDirectory(Path.Combine(data, "ludo", "preferences.json"));
        }

        var result = DesktopProgram.Run(display.Name, new Dictionary<string, string> { ["XDG_DATA_HOME"] = data }, "--robots", "2", "--frames", "5");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        var warnings = result.Output.Split('\n').Where(l => l.Contains("warn:", StringComparison.Ordinal)).ToList();
        // Assert.Single fails on no warning as well as on two, and returns the only one for the
        // text check.
        Assert.Contains(warning, Assert.Single(warnings), StringComparison.Ordinal);
        // The second case expects a different text above, so this makes sure its warning also
        // tells the player the consequence.
        Assert.Contains("will not be kept", warnings[0], StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_scenes_there_are()
    {
        var result = DesktopProgram.Run(display.Name, "--scene", "Nowhere", "--frames", "3");
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Nowhere", result.Errors, StringComparison.Ordinal);
        Assert.Contains("Showcase", result.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Turns the mismatch text into a failure. The check itself returns text instead of asserting,
    /// so that the resize test can call it repeatedly while the board is still wrong.
    /// </summary>
    private static void AssertBoardColours(SKBitmap shot, float offsetX, float offsetY, float scale)
    {
        var mismatch = BoardColoursMismatch(shot, offsetX, offsetY, scale);
        Assert.True(mismatch is null, mismatch);
    }

    /// <summary>Where the board's colours are not where a board at this place and scale has them; null when all are.</summary>
    private static string? BoardColoursMismatch(SKBitmap shot, float offsetX, float offsetY, float scale)
    {
        // In canvas pixels, 15 cells of 44 make the 660 pixel board. Points are given in cells:
        // 0.3 and 14.7 lie near the outer edges, and 3.5 is the middle of the fourth cell.
        const float Cell = 44;
        (float Column, float Row, string Colour)[] points =
        [
            (0.3f, 0.3f, "green"), (14.7f, 0.3f, "yellow"), (14.7f, 14.7f, "blue"), (0.3f, 14.7f, "red"),
            (3.5f, 7.5f, "green"), (7.5f, 3.5f, "yellow"), (11.5f, 7.5f, "blue"), (7.5f, 11.5f, "red"),
            (2.5f, 6.5f, "white"), (10.5f, 8.5f, "white"),
        ];
        foreach (var (column, row, colour) in points)
        {
            // Scales the canvas position first and then adds the offset, which is in window
            // pixels. The point (0.3, 0.3) lands on (33, 43) at scale 1, on (33, 195) with an
            // offset of 152, and on (49, 64) at scale 1.5.
            var x = (int)(offsetX + (20 + column * Cell) * scale);
            var y = (int)(offsetY + (30 + row * Cell) * scale);
            var pixel = shot.GetPixel(x, y);
            if (Nearest(pixel) != colour)
            {
                return $"({column}, {row}) at {x},{y} should be {colour} but is {pixel}";
            }
        }

        return null;
    }

    /// <summary>
    /// Picks the palette entry with the smallest summed channel difference, so slight shading does
    /// not matter. Some name is returned for any pixel: black is nearest to green, at 46 + 168 + 79
    /// = 293, so a black frame is caught by the points of other colours.
    /// </summary>
    private static string Nearest(SKColor pixel)
    {
        (string Name, SKColor Colour)[] palette =
        [
            ("green", new SKColor(0x2E, 0xA8, 0x4F)), ("yellow", new SKColor(0xF7, 0xC2, 0x1B)),
            ("blue", new SKColor(0x2B, 0x7C, 0xD8)), ("red", new SKColor(0xE2, 0x3D, 0x37)),
            ("white", new SKColor(0xFD, 0xFD, 0xFA)),
        ];
        return palette.MinBy(p => Math.Abs(p.Colour.Red - pixel.Red) + Math.Abs(p.Colour.Green - pixel.Green) + Math.Abs(p.Colour.Blue - pixel.Blue)).Name;
    }
}
