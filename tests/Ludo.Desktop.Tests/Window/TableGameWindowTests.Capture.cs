/*
 * Replays a fixed dice script in a four-player game, checks on screenshots that a capture happens
 * on the right cell, then plays on to the result. The log decides when to act: helpers count the
 * die offers in the game's output and tap the latest offer. The pictures show what happened: later
 * shots are compared with one taken before the first tap, so that baseline has to come first. The
 * screenshot helpers, the offer parser and the game time limit are shared with the class's
 * mouse-played test.
 */
using System.Diagnostics;
using System.Text;
using Ludo.Testing.Window;
using SkiaSharp;

namespace Ludo.Desktop.Tests.Window;

public sealed partial class TableGameWindowTests
{
    /// <summary>
    /// The die faces of a four-seat pass-and-play game in which seat 1 (slot 2) captures seat 3 (slot 3),
    /// rolls in turn order slot 0, 1, 2, 3: slot 2 comes out and walks to its position 6, slot 3 comes
    /// out to its 2; then 5 and 1; then slot 2's 5 lands on the square where slot 3's token stands.
    /// </summary>
    private static readonly int[] s_captureScript = [1, 1, 6, 5, 6, 1, 1, 1, 5, 1, 1, 1, 5];

    /// <summary>
    /// The board of 15 by 15 cells is 640 pixels wide and centred in a 1280 x 720 picture: 320 +
    /// 640 + 320 = 1280 and 40 + 640 + 40 = 720. A cell is about 42.67 pixels, so positions are cut
    /// to whole pixels only after multiplying.
    /// </summary>
    private const int BoardLeft = 320;
    private const int BoardTop = 40;
    private const float Cell = 640f / 15f;

    [Fact]
    public void A_four_seat_game_shows_a_capture_between_seats_one_and_three_where_it_happens_and_plays_on_to_the_result()
    {
        string[] arguments = ["--pass-and-play", "Asha", "Ravi", "Meera", "Arjun", "--time-scale", "20", "--dice", string.Join(',', s_captureScript)];
        using var game = RunningGame.Start(display, arguments);
        _shots = "capture-4";
        using var start = CaptureUntil("start.png", IsTableShown, "the board's four bases never showed their colours");

        // The script holds 13 rolls, so the 13th offer is the one for the capturing 5; stopping
        // there leaves both tokens standing for the picture.
        PlayUntilDiceOffer(game, s_captureScript.Length);
        var before = TokensOnTrack(start, "before.png", 2, "the two tokens never stood out on the track before the capture");

        TapLastOffer(game);
        // Nothing is tapped during this wait, so the move has to follow from the roll alone; the
        // 14th offer shows that play has gone on.
        WaitForDiceOffer(game, s_captureScript.Length + 1);
        var after = TokensOnTrack(start, "after.png", 1, "the captured token never left the track");

        var landing = after.Single();
        Assert.True(before.Any(b => b.Cell == landing.Cell), $"the capturing token is drawn on cell {landing.Cell}, where neither token stood before ({string.Join(", ", before.Select(b => b.Cell))})");
        var victim = before.Single(b => b.Cell == landing.Cell);
        var capturer = before.Single(b => b.Cell != landing.Cell);
        // It is enough to be nearer to one earlier colour than to the other, so the mean colours
        // need not match exactly between shots.
        Assert.True(ColourDistance(landing.Colour, capturer.Colour) < ColourDistance(landing.Colour, victim.Colour),
            "the token left on the captured square does not look like the capturing one");

        PlayToResult(game);
        Assert.DoesNotContain("fail", game.Errors, StringComparison.OrdinalIgnoreCase);
    }

    internal sealed record TrackToken((int Column, int Row) Cell, SKColor Colour);

    /// <summary>Taps what the game offers until it offers the die for the <paramref name="count"/>-th time, which is left untapped.</summary>
    private static void PlayUntilDiceOffer(RunningGame game, int count)
    {
        var clock = Stopwatch.StartNew();
        while (DiceOffers(game.Output) < count)
        {
            Assert.False(game.Process.HasExited, "The game stopped.");
            Assert.True(clock.Elapsed < TimeSpan.FromMinutes(1), $"The die was offered {DiceOffers(game.Output)} times, not {count}: {game.Tail()}");
            // Taps the newest offer on each pass, even one tapped before, so a click that had no
            // effect is repeated after 60 ms.
            TapLastOffer(game);
            Thread.Sleep(60);
        }
    }

    private static void WaitForDiceOffer(RunningGame game, int count)
    {
        var clock = Stopwatch.StartNew();
        while (DiceOffers(game.Output) < count)
        {
            Assert.False(game.Process.HasExited, "The game stopped.");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"The die was never offered again: {game.Tail()}");
            Thread.Sleep(20);
        }
    }

    private static void TapLastOffer(RunningGame game)
    {
        if (LastOffer(game.Output) is { } offer)
        {
            game.Xdo.Tap(game.Window, offer.X, offer.Y);
        }
    }

    private void PlayToResult(RunningGame game)
    {
        var clock = Stopwatch.StartNew();
        while (!game.Output.Contains("The result dialog shows", StringComparison.Ordinal))
        {
            Assert.False(game.Process.HasExited, $"The game stopped: {game.Errors}");
            Assert.True(clock.Elapsed < s_gameLimit, $"No result after {s_gameLimit}: {game.Tail()}");
            TapLastOffer(game);
            Thread.Sleep(60);
        }
        // This picture is not examined; it is there for Capture to copy when a folder for kept
        // screenshots is set.
        using var end = Capture("end.png");
    }

    /// <summary>
    /// Counts over the whole log, so offers that were already tapped are included.
    /// </summary>
    private static int DiceOffers(string output) =>
        TapOffer().Matches(output).Count(m => m.Groups["what"].Value == "dice");

    /// <summary>
    /// Screenshots until the track shows <paramref name="count"/> tokens on the same cells in two shots in a
    /// row (the walks are over; the characters' own idle animation does not move them off their cells).
    /// </summary>
    private List<TrackToken> TokensOnTrack(SKBitmap start, string name, int count, string failure)
    {
        var clock = Stopwatch.StartNew();
        List<TrackToken>? last = null;
        while (true)
        {
            using var shot = Capture(name);
            var tokens = TrackTokens(start, shot);
            // Comparing the cells in sequence works because TrackTokens scans row by row. The
            // first shot has nothing to compare with, so at least two are taken.
            if (tokens.Count == count && last is not null && last.Select(t => t.Cell).SequenceEqual(tokens.Select(t => t.Cell)))
            {
                return tokens;
            }
            last = tokens;
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"{failure}: tokens on cells {string.Join(", ", tokens.Select(t => t.Cell))}");
        }
    }

    /// <summary>The cells of the board's cross in which a token stands: cells that differ from the opening board in many points.</summary>
    internal static List<TrackToken> TrackTokens(SKBitmap start, SKBitmap shot)
    {
        var found = new List<TrackToken>();
        for (var row = 0; row < 15; row++)
        {
            for (var column = 0; column < 15; column++)
            {
                // Exactly one of the two must lie in the middle band: (7, 2) is on an arm, while
                // the centre (7, 7) and the corner cell (2, 2) are skipped.
                var onCross = (column is >= 6 and <= 8) != (row is >= 6 and <= 8);
                if (!onCross)
                {
                    continue;
                }
                var (changed, r, g, b) = (0, 0L, 0L, 0L);
                // Samples every second pixel, about 20 x 20 = 400 points a cell, and stays some 2
                // pixels off the edges to leave out the borders.
                for (var y = (int)(BoardTop + row * Cell) + 2; y < BoardTop + (row + 1) * Cell - 2; y += 2)
                {
                    for (var x = (int)(BoardLeft + column * Cell) + 2; x < BoardLeft + (column + 1) * Cell - 2; x += 2)
                    {
                        var (was, now) = (start.GetPixel(x, y), shot.GetPixel(x, y));
                        if (Math.Abs(was.Red - now.Red) + Math.Abs(was.Green - now.Green) + Math.Abs(was.Blue - now.Blue) > 60)
                        {
                            changed++;
                            (r, g, b) = (r + now.Red, g + now.Green, b + now.Blue);
                        }
                    }
                }
                // Over 60 of about 400 points, some 15 percent, must have changed, which also
                // keeps the divisor above zero. Only changed points enter the mean, so the
                // unchanged part of the square does not dilute the token's colour.
                if (changed > 60)
                {
                    found.Add(new TrackToken((column, row), new SKColor((byte)(r / changed), (byte)(g / changed), (byte)(b / changed))));
                }
            }
        }
        return found;
    }

    private static int ColourDistance(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
}
