/*
 * Compares two screenshots of the gallery scene: one from a run that nobody touches, one from a
 * second run after mouse clicks and typing. Both are judged by counting pixels inside fixed canvas
 * rectangles, either those that changed colour (Changed) or those that are dark (DarkPixels). The
 * rectangles hold absolute coordinates, so moving a widget in the scene means moving its rectangle
 * here.
 */
using Ludo.Testing.Window;
using SkiaSharp;

namespace Ludo.Desktop.Tests.Window;

/// <summary>The widget gallery driven through the real window: its button and its name field.</summary>
[Collection(WindowCollection.Name)]
public sealed class GalleryWindowTests(XvfbDisplay display) : IDisposable
{
    /// <summary>Canvas rectangles of the gallery's controls panel (it starts at 438, 16).</summary>
    private static readonly SKRectI s_pressMe = SKRectI.Create(454, 76, 172, 56);
    private static readonly SKRectI s_clickLabel = SKRectI.Create(638, 76, 188, 56);
    private static readonly SKRectI s_nameInput = SKRectI.Create(454, 388, 372, 52);

    /// <summary>
    /// xUnit builds a new instance for a test, so the folder belongs to one test and Dispose
    /// removes it with its screenshots.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-gallery-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Clicking_the_button_and_typing_a_name_change_what_the_window_shows()
    {
        var untouched = Path.Combine(_folder, "untouched.png");
        // This run ends by itself after 30 frames and writes its own screenshot, which serves as
        // the baseline. The second run stays open for input until it is disposed.
        var first = DesktopProgram.Run(display.Name, "--scene", "Gallery", "--frames", "30", "--screenshot", untouched);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Errors}");

        using var before = SKBitmap.Decode(untouched);
        using var game = RunningGame.Start(display, ["--scene", "Gallery"]);
        game.Click(s_pressMe.MidX, s_pressMe.MidY);
        game.Click(s_pressMe.MidX, s_pressMe.MidY);
        // The click has to come before the typing, because it puts the keyboard focus in the name
        // field.
        game.Click(s_nameInput.MidX, s_nameInput.MidY);
        game.Xdo.Type("Asha");
        // Both effects must be visible in the same shot. Waiting for the label alone could accept
        // a frame drawn before the typed letters arrived, and the assertions below would then
        // fail.
        using var after = Screenshots.Until(
            () => Screenshots.Take(game, display, Path.Combine(_folder, "used.png")),
            shot => Changed(before, shot, s_clickLabel) > 200 && DarkPixels(shot, s_nameInput) > DarkPixels(before, s_nameInput) + 50,
            "the click label or the typed name never showed");

        Assert.True(Changed(before, after, s_clickLabel) > 200, "the click label did not change");
        Assert.True(Changed(before, after, s_nameInput) > 200, "the typed name is not shown");
        // The typed name is drawn in dark ink where the grey placeholder was.
        Assert.True(DarkPixels(after, s_nameInput) > DarkPixels(before, s_nameInput) + 50, "the name is not drawn in the text colour");
        // This area ends at x 410, left of the controls panel that starts at 438, so it acts as a
        // control: a change here would mean the two runs differ by more than the input.
        Assert.True(Changed(before, after, SKRectI.Create(20, 20, 390, 660)) < 50, "the texts panel should not change");
    }

    private static int Changed(SKBitmap before, SKBitmap after, SKRectI region)
    {
        var changed = 0;
        for (var y = region.Top; y < region.Bottom; y++)
        {
            for (var x = region.Left; x < region.Right; x++)
            {
                var a = before.GetPixel(x, y);
                var b = after.GetPixel(x, y);
                // The three channel differences are added up and must exceed 60. A grey going from
                // 100 to 120 gives exactly 60 and does not count; going to 121 gives 63 and does.
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 60)
                {
                    changed++;
                }
            }
        }

        return changed;
    }

    private static int DarkPixels(SKBitmap shot, SKRectI region)
    {
        var dark = 0;
        for (var y = region.Top; y < region.Bottom; y++)
        {
            for (var x = region.Left; x < region.Right; x++)
            {
                var p = shot.GetPixel(x, y);
                // The limit applies to the sum of the channels: a grey of 66 gives 198 and is
                // dark, one of 67 gives 201 and is not.
                if (p.Red + p.Green + p.Blue < 200)
                {
                    dark++;
                }
            }
        }

        return dark;
    }
}
