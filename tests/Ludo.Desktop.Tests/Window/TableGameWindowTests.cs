/*
 * Plays whole games through the real window by reading the log for the latest tap offer, clicking
 * there, and repeating until the log reports the result dialog. Screenshots back up the log: a
 * baseline is taken once the board is painted, and later shots are compared with it to find a
 * token on the track and the dialog over the table. Each test sets the screenshot prefix before
 * its first capture. The capture, comparison and log-parsing helpers also serve the class's
 * capture test.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Ludo.Testing.Window;
using SkiaSharp;

namespace Ludo.Desktop.Tests.Window;

/// <summary>
/// A whole robot game played through the real window: the player's die and tokens are clicked where
/// the game says they can be tapped, on a clock fifty times faster than real time.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class TableGameWindowTests(XvfbDisplay display) : IDisposable
{
    private static readonly TimeSpan s_gameLimit = TimeSpan.FromMinutes(4);

    /// <summary>
    /// xUnit creates a new instance for each test case, so each case writes to its own folder, and
    /// Dispose removes it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-table-").FullName;
    private string _shots = "";

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("robots-2", new[] { "--robots", "2" })]
    [InlineData("robots-4", new[] { "--robots", "4" })]
    [InlineData("pass-and-play-2", new[] { "--pass-and-play", "Asha", "Ravi" })]
    public void A_game_played_with_the_mouse_runs_to_the_result_dialog(string table, string[] mode)
    {
        // The prefix keeps the cases' kept pictures apart: robots-2 gives robots-2-start.png.
        _shots = table;
        using var game = RunningGame.Start(display, [.. mode, "--time-scale", "50"]);
        var xdo = game.Xdo;
        var window = game.Window;
        // The art is painted while the first frames run; on a busy machine that takes a moment.
        using var start = CaptureUntil("start.png", IsTableShown, "the board's four bases never showed their colours");

        var tokenTaps = 0;
        SKBitmap? middle = null;
        var clock = Stopwatch.StartNew();
        var lastLook = TimeSpan.Zero;
        while (!game.Output.Contains("The result dialog shows", StringComparison.Ordinal))
        {
            Assert.False(game.Process.HasExited, $"The game stopped: {game.Errors}");
            Assert.True(clock.Elapsed < s_gameLimit, $"No result after {s_gameLimit}: {game.Tail()}");
            if (LastOffer(game.Output) is { } offer)
            {
                xdo.Tap(window, offer.X, offer.Y);
                // Counts taps, not separate offers: an offer still latest on the next pass is
                // tapped and counted again.
                tokenTaps += offer.IsToken ? 1 : 0;
            }
            // Mid-game: once a token was tapped, the first look that finds a token out on the track.
            if (middle is null && tokenTaps > 0 && clock.Elapsed - lastLook > TimeSpan.FromSeconds(0.5))
            {
                lastLook = clock.Elapsed;
                var shot = Capture("middle.png");
                // The four arms give 4 x 8192 = 32768 sampled points, of which more than 150 must
                // have changed. The shot is then held in middle, which ends the search; otherwise
                // it is released at once.
                if (s_track.Sum(area => Differs(start, shot, area)) > 150)
                {
                    middle = shot;
                }
                else
                {
                    shot.Dispose();
                }
            }
            Thread.Sleep(60);
        }

        // Checked before the picture, because no mid-game shot is taken until a token has been
        // tapped.
        Assert.True(tokenTaps > 0, "the game never offered a token to tap");
        Assert.True(middle is not null, "no token was ever seen out on the track");
        middle.Dispose();
        // The dialog area gives 200 x 160 = 32000 sampled points, so 5000 is roughly 16 percent of
        // it.
        using var end = CaptureUntil("end.png", shot => Differs(start, shot, s_dialogArea) > 5000, "no result dialog covers the middle of the table");


        Assert.DoesNotContain("fail", game.Errors, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The two arms of the board's cross, where tokens out of their bases walk.</summary>
    private static readonly SKRectI[] s_track = [new(576, 40, 704, 296), new(576, 424, 704, 680), new(320, 296, 576, 424), new(704, 296, 960, 424)];

    private static readonly SKRectI s_dialogArea = new(440, 200, 840, 520);

    private SKBitmap CaptureUntil(string name, Func<SKBitmap, bool> shows, string failure) =>
        Screenshots.Until(() => Capture(name), shows, failure);

    private SKBitmap Capture(string name)
    {
        var path = Path.Combine(_folder, name);
        XdoTool.Capture(display.Name, path);
        // Copies only when the variable is set and not empty. A repeated name overwrites its copy,
        // so the last shot of a polling run remains.
        if (Environment.GetEnvironmentVariable("LUDO_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, $"{_shots}-{name}"), overwrite: true);
        }
        // The caller owns the bitmap and has to dispose it.
        return SKBitmap.Decode(path);
    }

    /// <summary>The board's four corner bases each show a different strong colour.</summary>
    private static bool IsTableShown(SKBitmap shot)
    {
        // The size comes first so that the fixed points below lie inside the picture.
        if ((shot.Width, shot.Height) != (1280, 720))
        {
            return false;
        }
        // Each point lies 15 pixels inside a corner of the board, which spans 320 to 960 across
        // and 40 to 680 down.
        SKColor[] corners = [shot.GetPixel(335, 55), shot.GetPixel(945, 55), shot.GetPixel(945, 665), shot.GetPixel(335, 665)];
        var strong = corners.All(c => Math.Max(c.Red, Math.Max(c.Green, c.Blue)) - Math.Min(c.Red, Math.Min(c.Green, c.Blue)) > 80);
        // Reduces each colour to three flags, so (226, 61, 55) becomes (true, false, false); four
        // different sets are needed, whatever the exact shades.
        return strong && corners.Select(c => (c.Red > 128, c.Green > 128, c.Blue > 128)).Distinct().Count() == 4;
    }

    /// <summary>
    /// Counts changed points on a grid of every second pixel, so the result is about a quarter of
    /// the changed pixels. Both pictures must cover the area.
    /// </summary>
    private static int Differs(SKBitmap before, SKBitmap after, SKRectI area)
    {
        var count = 0;
        for (var y = area.Top; y < area.Bottom; y += 2)
        {
            for (var x = area.Left; x < area.Right; x += 2)
            {
                var a = before.GetPixel(x, y);
                var b = after.GetPixel(x, y);
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 60)
                {
                    count++;
                }
            }
        }
        return count;
    }

    private static Offer? LastOffer(string log)
    {
        var last = TapOffer().Matches(log).LastOrDefault();
        return last is null
            ? null
            : new Offer(
                last.Groups["what"].Value == "Token",
                int.Parse(last.Groups["x"].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
                int.Parse(last.Groups["y"].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The match stays on one line and is case-sensitive: "Token 2 can be moved: tap at (612, 388)"
    /// gives Token, 612 and 388, while "Dice shows 2" gives nothing.
    /// </summary>
    [GeneratedRegex(@"(?<what>Token|dice)\b[^\n]*can be (?:moved|rolled): tap at \((?<x>-?\d+), (?<y>-?\d+)\)")]
    private static partial Regex TapOffer();

    private sealed record Offer(bool IsToken, int X, int Y);
}
