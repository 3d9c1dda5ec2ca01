/*
 * Paints sprites from the art catalogue and inspects their pixels. The tests cover three things:
 * that the names the client asks for exist and unknown ones give null, that each picture shows
 * something, and that the board, the token animations and the stretchable frames have the layout
 * the game relies on. One catalogue is shared by all tests, while each painted picture belongs to
 * the test that asked for it.
 */
using Ludo.Desktop.Art;
using SkiaSharp;

namespace Ludo.Desktop.Tests.Art;

public class ArtCatalogueTests
{
    /// <summary>
    /// Static because AllNames needs it to list the test cases before any instance of the class
    /// exists.
    /// </summary>
    private static readonly ArtCatalogue s_catalogue = new();

    public static TheoryData<string> AllNames() => new(s_catalogue.Names);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sprite_paints_visible_pixels(string name)
    {
        using var art = s_catalogue.Paint(name)!;
        var pixels = art.Bitmap.Pixels;
        // Nearly transparent pixels, with an alpha of 32 or less out of 255, do not count as
        // visible.
        var visible = pixels.Count(p => p.Alpha > 32);
        // More than a twentieth must be visible: of 10,000 pixels, at least 501.
        Assert.True(visible > pixels.Length / 20, $"{name}: only {visible} of {pixels.Length} pixels are visible");
        Assert.True(pixels.Distinct().Count() > 1 || name == "white", $"{name} is a flat square of one colour");
    }

    [Fact]
    public void Every_name_the_client_uses_is_painted()
    {
        string[] colours = ["green", "yellow", "blue", "red"];
        var expected = new List<string> { "board", "white", "circle", "ring", "star", "arrow", "coin", "coins", "chip", "panel", "panel/dark", "dialog", "input", "toggle/on", "toggle/off" };
        // There is no yellow button; grey takes its place in the set of four.
        expected.AddRange(colours.Select(c => $"button/{(c == "yellow" ? "grey" : c)}"));
        expected.AddRange(colours.Select(c => $"token/{c}"));
        foreach (var colour in colours)
        {
            foreach (var (animation, count) in ArtCatalogue.TokenFrameCounts)
            {
                // Frames count from 0 and the animation name is in lower case, as in
                // token/green/idle/0.
                expected.AddRange(Enumerable.Range(0, count).Select(f => $"token/{colour}/{animation.ToString().ToLowerInvariant()}/{f}"));
            }
        }

        expected.AddRange(Enumerable.Range(1, 6).Select(v => $"dice/{v}"));
        expected.AddRange(Enumerable.Range(0, 8).Select(f => $"dice/roll/{f}"));
        expected.AddRange(Enumerable.Range(0, 12).Select(i => $"emoji/{i}"));
        expected.AddRange(Enumerable.Range(0, 8).Select(i => $"avatar/{i}"));
        expected.AddRange(new[] { "sound", "music", "settings", "back", "close", "share", "lock", "crown", "timer" }.Select(i => $"icon/{i}"));

        // Gathers all the gaps first, so that one failure lists every missing name.
        var missing = expected.Where(name => !s_catalogue.Contains(name)).ToList();
        Assert.True(missing.Count == 0, "not painted: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Near misses: frame and face numbers past the end, a wrong capital, and an empty name. Each
    /// must give null and not throw.
    /// </summary>
    [Theory]
    [InlineData("token/green/idle/6")]
    [InlineData("dice/7")]
    [InlineData("Board")]
    [InlineData("")]
    public void Unknown_names_are_not_painted(string name) => Assert.Null(s_catalogue.Paint(name));

    [Fact]
    public void Every_token_state_has_several_frames_that_differ()
    {
        foreach (var (animation, count) in ArtCatalogue.TokenFrameCounts)
        {
            Assert.True(count >= 4, $"{animation} has {count} frames");
            // Frames are compared by a hash of their raw bytes, so two count as the same only when
            // their pixels match exactly.
            var frames = Enumerable.Range(0, count)
                .Select(f => s_catalogue.Paint(ArtCatalogue.TokenFrameName("blue", animation, f))!)
                .Select(a => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(a.Bitmap.Bytes)))
                .Distinct()
                .Count();
            Assert.True(frames > 1, $"{animation}: all frames are the same picture");
        }
    }

    [Theory]
    [InlineData(0.45f, 0.45f, "green")]
    [InlineData(14.55f, 0.45f, "yellow")]
    [InlineData(14.55f, 14.55f, "blue")]
    [InlineData(0.45f, 14.55f, "red")]
    [InlineData(3.5f, 7.5f, "green")]
    [InlineData(7.5f, 3.5f, "yellow")]
    [InlineData(11.5f, 7.5f, "blue")]
    [InlineData(7.5f, 11.5f, "red")]
    [InlineData(1.15f, 6.15f, "green")]
    [InlineData(8.15f, 1.15f, "yellow")]
    [InlineData(13.15f, 8.15f, "blue")]
    [InlineData(6.15f, 13.15f, "red")]
    [InlineData(6.6f, 7.5f, "green")]
    [InlineData(7.5f, 6.6f, "yellow")]
    [InlineData(8.4f, 7.5f, "blue")]
    [InlineData(7.5f, 8.4f, "red")]
    public void Board_places_bases_home_columns_start_squares_and_home_triangles_by_colour(float column, float row, string colour)
    {
        // Points are in cells from the top-left corner: base corners, home columns, start squares, centre.
        using var board = s_catalogue.Paint("board")!;
        // The board is 15 cells wide, so a point in cells is scaled by the cell size: at a width
        // of 600, column 14.55 is pixel 582.
        var cell = board.Bitmap.Width / 15f;
        var pixel = board.Bitmap.GetPixel((int)(column * cell), (int)(row * cell));
        Assert.Equal(colour, Nearest(pixel));
    }

    /// <summary>
    /// Points at the middle of ordinary track squares, away from grid lines and coloured start
    /// squares.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 6.5f)]
    [InlineData(6.5f, 3.5f)]
    [InlineData(4.5f, 8.5f)]
    [InlineData(10.5f, 6.5f)]
    public void Board_track_squares_are_white(float column, float row)
    {
        using var board = s_catalogue.Paint("board")!;
        var cell = board.Bitmap.Width / 15f;
        var pixel = board.Bitmap.GetPixel((int)(column * cell), (int)(row * cell));
        Assert.True(pixel.Red > 240 && pixel.Green > 240 && pixel.Blue > 240, $"({column}, {row}) is {pixel}");
    }

    [Theory]
    [InlineData("panel", true)]
    [InlineData("button/green", true)]
    [InlineData("dialog", true)]
    [InlineData("input", true)]
    [InlineData("board", false)]
    [InlineData("toggle/on", false)]
    public void Frames_declare_borders_that_hold_their_corners(string name, bool nineSlice)
    {
        using var art = s_catalogue.Paint(name)!;
        // The painted picture and the BorderUnits lookup must agree on whether a name is a
        // stretchable frame.
        Assert.Equal(nineSlice, art.Borders is not null);
        Assert.Equal(nineSlice, ArtCatalogue.BorderUnits(name) is not null);
        if (art.Borders is { } borders)
        {
            // The left and right borders must leave at least one column between them to stretch.
            Assert.True(borders.Left + borders.Right < art.Bitmap.Width);
            // The middle column of the frame must be uniform so that stretching it shows no seam.
            var middle = art.Bitmap.Width / 2;
            Assert.Equal(art.Bitmap.GetPixel(middle - 2, art.Bitmap.Height / 2), art.Bitmap.GetPixel(middle + 2, art.Bitmap.Height / 2));
        }
    }

    /// <summary>
    /// The seat colour with the smallest summed difference in red, green and blue. An exact match
    /// is not needed, so shading and soft edges do not break the test; alpha is ignored.
    /// </summary>
    private static string Nearest(SKColor pixel) =>
        SeatColour.All.MinBy(c => Math.Abs(c.Main.Red - pixel.Red) + Math.Abs(c.Main.Green - pixel.Green) + Math.Abs(c.Main.Blue - pixel.Blue))!.Name;
}
