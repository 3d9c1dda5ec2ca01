using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Ludo.Testing.Window;
using SkiaSharp;

namespace Ludo.Desktop.Tests.Window;

/// <summary>
/// What the player is told at the table, seen in the real window at two screen sizes: the question
/// before leaving a game, the note on a roll that moves nothing, the marks on the tokens that may be
/// picked, and the result with every player's dice. The screenshots are kept under artifacts/screenshots.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class TableCuesWindowTests(XvfbDisplay shared) : IDisposable
{
    private const int CanvasWidth = 1280;
    private const int CanvasHeight = 720;

    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-cues-").FullName;
    private XvfbDisplay? _own;

    public void Dispose()
    {
        _own?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Leaving_a_game_asks_first_and_a_roll_without_a_move_says_so(int width, int height)
    {
        using var table = Open(width, height, timeScale: "1");
        var start = table.CaptureUntil("start", table.IsTableShown, "the board never showed");

        table.Click(44, 40);
        table.WaitFor("The leave question is asked for BackToLobby", TimeSpan.FromSeconds(20));
        using var question = table.CaptureUntil("leave-question", shot => table.Differs(start, shot, s_questionBox) > 0.5, "the leave question never covered the board");
        Assert.True(table.IsGreen(question, s_stayButton), "the Stay button is not where the player looks for it");
        table.Click(s_stayButton.MidX, s_stayButton.MidY);
        table.WaitFor("The player stays at the table", TimeSpan.FromSeconds(20));
        using var stayed = table.CaptureUntil("stayed", shot => table.Differs(start, shot, s_questionBox) < 0.1, "the leave question stayed open after Stay");

        // Most first rolls move nothing while every token is in base; a note missed by a slow screenshot gets another chance.
        var deadline = Stopwatch.StartNew();
        var seen = 0;
        while (true)
        {
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(120), "no roll without a move was ever seen with its note");
            table.TapNewOffer();
            var notes = NoMoveNote().Matches(table.Output).ToList();
            if (notes.Count > seen)
            {
                seen = notes.Count;
                // A seat's note shows only on its no-move rolls, so words at any seat's note place will do.
                var areas = notes.Select(n => SKRectI.Create(Number(n, "x") - 70, Number(n, "y") - 18, 140, 36)).Distinct().ToList();
                using var shot = table.Capture("no-move");
                if (areas.Any(area => table.CountGold(shot, area) >= table.CountGold(start, area) + 25))
                {
                    break;
                }
            }
            Thread.Sleep(30);
        }
        start.Dispose();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Offered_tokens_are_marked_and_the_result_shows_every_players_dice(int width, int height)
    {
        using var table = Open(width, height, timeScale: "50");
        var start = table.CaptureUntil("start", table.IsTableShown, "the board never showed");

        var marksSeen = false;
        var clock = Stopwatch.StartNew();
        while (!table.Output.Contains("The result dialog shows", StringComparison.Ordinal))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromMinutes(4), "no result dialog after four minutes");
            var log = table.Output;
            var offers = TokenOffer().Matches(log);
            var marked = log.LastIndexOf("are marked to be picked", StringComparison.Ordinal);
            if (!marksSeen && marked >= 0 && offers.Count > 0 && offers[^1].Index < marked)
            {
                // Several tokens are offered and wait for the player: the marks stay until one is tapped.
                var token = new SKPointI(Number(offers[^1], "x"), Number(offers[^1], "y"));
                var arrow = SKRectI.Create(token.X - 12, token.Y - 58, 24, 38);
                var before = table.CountMark(start, arrow);
                using var shot = table.CaptureUntil("marked-tokens", s => table.CountMark(s, arrow) >= before + 40, $"no mark over the offered token at {token}");
                marksSeen = true;
            }
            // Until the marks are seen only the dice is tapped, so that no token is picked before its mark shows.
            table.TapLastOffer(dice: !marksSeen);
            Thread.Sleep(40);
        }
        Assert.True(marksSeen, "the game never offered several tokens at once");

        // Two seated players: their rows show the medals in their seat colours, the blue player's and the green robot's.
        using var result = table.CaptureUntil("result", shot => table.MedalColours(shot).Count == 2, "the result's standings never showed both players");
        Assert.Equal(["blue", "green"], table.MedalColours(result).Order());
        start.Dispose();
    }

    /// <summary>The leave question's box and its Stay button, in canvas units.</summary>
    private static readonly SKRectI s_questionBox = SKRectI.Create(380, 230, 520, 260);
    private static readonly SKRectI s_stayButton = SKRectI.Create(420, 420, 190, 44);

    private Table Open(int width, int height, string timeScale)
    {
        var display = shared;
        if ((width, height) != (CanvasWidth, CanvasHeight))
        {
            _own = XvfbDisplay.OfSize(width, height);
            display = _own;
        }
        var game = RunningGame.Start(display, ["--robots", "2", "--size", $"{width}x{height}", "--time-scale", timeScale]);
        return new Table(game, display.Name, width, _folder);
    }

    private static int Number(Match match, string group) =>
        int.Parse(match.Groups[group].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"No move with \d: the note shows at \((?<x>-?\d+), (?<y>-?\d+)\)")]
    private static partial Regex NoMoveNote();

    [GeneratedRegex(@"Token \d of quadrant \d can be moved: tap at \((?<x>-?\d+), (?<y>-?\d+)\)")]
    private static partial Regex TokenOffer();

    [GeneratedRegex(@"(?:Token|dice)\b[^\n]*can be (?:moved|rolled): tap at \((?<x>-?\d+), (?<y>-?\d+)\)")]
    private static partial Regex AnyOffer();

    /// <summary>The running game, its window and its screenshots; points are given in canvas units and scaled to the window.</summary>
    private sealed class Table(RunningGame game, string display, int width, string folder) : IDisposable
    {
        private readonly float _scale = width / (float)CanvasWidth;
        private int _tapped;

        public string Output => game.Output;

        public void Click(int x, int y) => game.Click(Scaled(x), Scaled(y));

        public void WaitFor(string text, TimeSpan limit) => game.WaitFor(text, limit);

        /// <summary>Taps what the game offers the player, once for each new offer.</summary>
        public void TapNewOffer()
        {
            var offers = AnyOffer().Matches(Output);
            if (offers.Count > _tapped)
            {
                _tapped = offers.Count;
                game.Xdo.Tap(game.Window, Scaled(Number(offers[^1], "x")), Scaled(Number(offers[^1], "y")));
            }
        }

        public void TapLastOffer(bool dice)
        {
            Assert.False(game.Process.HasExited, $"The game stopped: {game.Errors}");
            if (AnyOffer().Matches(Output).LastOrDefault() is { } offer && (!dice || offer.Value.StartsWith("dice", StringComparison.Ordinal)))
            {
                game.Xdo.Tap(game.Window, Scaled(Number(offer, "x")), Scaled(Number(offer, "y")));
            }
        }

        public SKBitmap CaptureUntil(string name, Func<SKBitmap, bool> shows, string failure)
        {
            var clock = Stopwatch.StartNew();
            while (true)
            {
                Assert.False(game.Process.HasExited, $"The game stopped: {game.Errors}");
                var shot = Capture(name);
                if (shows(shot))
                {
                    return shot;
                }
                shot.Dispose();
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), failure);
                Thread.Sleep(100);
            }
        }

        public SKBitmap Capture(string name)
        {
            var path = Path.Combine(folder, $"{name}.png");
            XdoTool.Capture(display, path);
            var kept = Path.Combine(Artifacts, $"table-{name}-{width}.png");
            File.Copy(path, kept, overwrite: true);
            return SKBitmap.Decode(path);
        }

        public bool IsTableShown(SKBitmap shot)
        {
            SKColor[] corners = [At(shot, 335, 55), At(shot, 945, 55), At(shot, 945, 665), At(shot, 335, 665)];
            return corners.Select(c => (c.Red > 128, c.Green > 128, c.Blue > 128)).Distinct().Count() == 4;
        }

        /// <summary>The share of sampled points of <paramref name="area"/> that changed clearly.</summary>
        public double Differs(SKBitmap before, SKBitmap after, SKRectI area)
        {
            var (changed, total) = (0, 0);
            foreach (var (x, y) in Points(area, 4))
            {
                var a = At(before, x, y);
                var b = At(after, x, y);
                changed += Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 60 ? 1 : 0;
                total++;
            }
            return changed / (double)total;
        }

        public bool IsGreen(SKBitmap shot, SKRectI area)
        {
            var c = At(shot, area.MidX, area.MidY);
            return c.Green > 140 && c.Green > c.Red + 40 && c.Green > c.Blue + 40;
        }

        /// <summary>Points of the HUD's gold, the colour of the no-move note's words.</summary>
        public int CountGold(SKBitmap shot, SKRectI area) =>
            Points(area, 1).Count(p => At(shot, p.X, p.Y) is { Red: > 220, Green: > 170 and < 230, Blue: < 120 });

        /// <summary>Points of the mark's bright yellow, which no seat colour and no board square has.</summary>
        public int CountMark(SKBitmap shot, SKRectI area) =>
            Points(area, 1).Count(p => At(shot, p.X, p.Y) is { Red: > 235, Green: > 220, Blue: < 140 });

        /// <summary>The seat colours of the standings' medals from the top row down, as far as rows show.</summary>
        public List<string> MedalColours(SKBitmap shot)
        {
            var colours = new List<string>();
            for (var row = 0; row < 4; row++)
            {
                var c = At(shot, 640 + 165 - 300 - 14, 360 - 160 + 72 * row);
                var name = (c.Red, c.Green, c.Blue) switch
                {
                    ( < 90, > 140, < 110) => "green",
                    ( < 90, > 90, > 180) => "blue",
                    ( > 200, > 160, < 80) => "yellow",
                    ( > 200, < 90, < 90) => "red",
                    _ => null,
                };
                if (name is null)
                {
                    break;
                }
                colours.Add(name);
            }
            return colours;
        }

        public void Dispose()
        {
            var errors = game.Errors;
            game.Dispose();
            Assert.DoesNotContain("fail", errors, StringComparison.OrdinalIgnoreCase);
        }

        private int Scaled(int canvas) => (int)MathF.Round(canvas * _scale);

        private SKColor At(SKBitmap shot, int x, int y) => shot.GetPixel(Math.Clamp(Scaled(x), 0, shot.Width - 1), Math.Clamp(Scaled(y), 0, shot.Height - 1));

        private static IEnumerable<(int X, int Y)> Points(SKRectI area, int step)
        {
            for (var y = area.Top; y < area.Bottom; y += step)
            {
                for (var x = area.Left; x < area.Right; x += step)
                {
                    yield return (x, y);
                }
            }
        }

        private static string Artifacts
        {
            get
            {
                for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
                {
                    if (File.Exists(Path.Combine(folder.FullName, "Ludo.slnx")))
                    {
                        return Directory.CreateDirectory(Path.Combine(folder.FullName, "artifacts", "screenshots")).FullName;
                    }
                }
                return Directory.CreateTempSubdirectory("ludo-screenshots-").FullName;
            }
        }
    }
}
