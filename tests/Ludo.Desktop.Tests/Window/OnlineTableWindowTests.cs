using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Ludo.Testing.Server;
using Ludo.Testing.Window;
using SkiaSharp;
using SeatedTable = Ludo.Testing.Server.TableGame;

namespace Ludo.Desktop.Tests.Window;

/// <summary>
/// An online two-seat table through the real window: the player signs in as a guest, the game opens the table
/// on our server running in this test, and a player over the protocol takes the other seat. The window player
/// rolls and moves with the mouse until tokens stand still out on the board; then its turns run out on the server's
/// clock, the other player wins, and the lose panel shows both players' face counts and the line that says
/// the hand's dice were verified.
/// </summary>
[Collection(WindowCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed partial class OnlineTableWindowTests(XvfbDisplay display) : IAsyncLifetime
{
    private const string Opponent = "Ravi";
    private const string WindowPlayer = "Asha";
    private const int MinimumWindowRolls = 3;

    /// <summary>Rolls after which the window player's turns run out even when no six brought a token of its out.</summary>
    private const int MaximumWindowRolls = 20;

    private static readonly TimeSpan s_turnTime = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan s_gameLimit = TimeSpan.FromMinutes(4);
    private static readonly SKRectI s_nameField = SKRectI.Create(420, 290, 440, 64);
    private static readonly SKRectI s_playButton = SKRectI.Create(420, 380, 440, 72);
    private static readonly SKRectI s_countDownPanel = new(380, 330, 900, 390);
    private static readonly SKRectI s_dialogArea = new(440, 200, 840, 520);
    private static readonly SKRectI s_resultDialog = new(90, 60, 1190, 660);
    private static readonly SKRectI s_diceLine = new(300, 480, 980, 530);

    private static readonly SKColor s_verifiedGreen = new(46, 160, 67);

    private readonly string _shots = ScreenshotFolder();
    private RunningServer _server = null!;

    public async Task InitializeAsync() =>
        // The window player's later turns run out on purpose: they must not take it off the table, and its
        // sign-in must outlive the minutes of server clock those turns move on.
        _server = await RunningServer.StartAsync(SeatedTable.Settings(
            ("Tables:MaxTimeouts", "1000"),
            ("Tokens:IdTokenLifetime", "1.00:00:00")));

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task A_guest_plays_an_online_two_seat_table_against_a_protocol_player_to_the_lose_panel_with_its_dice_verified()
    {
        var ravi = await TableClient.SignInAsync(_server, Opponent);
        await ravi.ShowCharacterAsync();
        await ravi.JoinPublicAsync(100, 2);
        await ravi.WaitForAsync(frame => ravi.Room is not null);
        await using var table = new SeatedTable(_server, [ravi]);

        using var game = RunningGame.Start(display, [
            "--server", $"127.0.0.1:{_server.GamePort}", "--sign-in", _server.Http.BaseAddress!.ToString().TrimEnd('/'),
            "--online", "2", "--boot", "100"]);
        SignIn(game);

        // The server's clock stands still: the count-down waits at its first second for the screenshot.
        await ravi.WaitForPhaseAsync("CountDown");
        using var start = Capture(game, "start.png", shot => Count(shot, s_countDownPanel, IsPanelNavy) > 20_000,
            "the count-down panel never showed over the table");
        for (var second = 0; second < 5; second++)
        {
            _server.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        await ravi.WaitForPhaseAsync("Running");
        using var firstTurn = Capture(game, "first-turn.png", shot => Count(shot, s_countDownPanel, IsPanelNavy) < 2_000,
            "the count-down panel stayed over the table once the hand ran");
        var windowUser = Assert.Single(ravi.Users.Keys, user => user != ravi.UserId);

        var runOut = false;
        var opponentPlays = Task.Run(() => table.PlayToResultAsync(noneDue: async () =>
        {
            // Nothing comes from the server while it waits for the window player, so the wait for the next
            // frame would not notice the test deciding to let that player's turns run out.
            var waiting = Stopwatch.StartNew();
            while (!Volatile.Read(ref runOut) && ravi.Client.Pending == 0)
            {
                Assert.True(waiting.Elapsed < s_gameLimit, "the window player never played");
                await Task.Delay(20);
            }
            var window = ravi.VariablesOf(windowUser);
            if (ravi.Client.Pending > 0 || !window.GetBool("turn") || !window.GetBool("enableRoll"))
            {
                return false;
            }
            _server.Clock.Advance(s_turnTime);
            await ravi.WaitForUserUpdateAsync(windowUser, "timeouts");
            return true;
        }));

        var windowRolls = PlayThroughTheWindow(game, firstTurn, opponentPlays);
        Volatile.Write(ref runOut, true);
        var result = await opponentPlays.WaitAsync(s_gameLimit);

        Assert.True(result.GetBool("game_over"));
        Assert.True(ravi.Mine.GetBool("winner"), "the player whose window turns ran out won the hand");
        game.WaitFor("The result dialog shows LosePanel.");
        var rolls = LastRollNumber(ravi.Mine) is var mine && LastRollNumber(ravi.VariablesOf(windowUser)) is var theirs ? Math.Max(mine, theirs) : 0;
        game.WaitFor($"Dice verified: all {rolls} rolls match the hand's seed.");
        game.WaitFor("Place 2:");
        Assert.Equal(table.Rolls.Count, FacesRolled(game.Output, 1, Opponent));
        Assert.Equal(rolls - table.Rolls.Count, FacesRolled(game.Output, 2, WindowPlayer));
        Assert.True(windowRolls >= MinimumWindowRolls, $"the window player rolled {windowRolls} times");

        // The dialog grows into place: the screenshot is the first that looks like the one before it.
        SKBitmap? previous = null;
        using var end = Capture(game, "result.png", shot =>
            {
                var settled = previous is not null && Differs(previous, shot, s_resultDialog) < 50;
                previous?.Dispose();
                previous = shot.Copy();
                return settled && Differs(firstTurn, shot, s_dialogArea) > 5000 && Count(shot, s_diceLine, IsVerifiedGreen) > 300;
            },
            "the result dialog with its green dice line never stood still over the table");
        previous?.Dispose();
        Assert.All(ResultShown().Matches(game.Output), shown => Assert.Equal("LosePanel", shown.Groups["panel"].Value));
        Assert.DoesNotContain(" fail: ", game.Output, StringComparison.Ordinal);
    }

    private void SignIn(RunningGame game)
    {
        using (Capture(game, "sign-in.png", shot => Count(shot, s_playButton, IsGreen) > 10_000 && Count(shot, s_nameField, IsWhite) > 10_000,
            "the sign-in screen with its name field and Play button never showed"))
        {
        }
        game.Click(s_nameField.MidX, s_nameField.MidY);
        game.Xdo.Type(WindowPlayer);
        game.Click(s_playButton.MidX, s_playButton.MidY);
    }

    /// <summary>
    /// Clicks the die and the tokens the game offers until the window player has rolled a few times and moved
    /// a token (or rolled many times without a six) and, at one of its offers, the board shows tokens standing
    /// out on the track: that look is the mid-game screenshot.
    /// </summary>
    /// <returns>How many times the window player's die was rolled.</returns>
    private int PlayThroughTheWindow(RunningGame game, SKBitmap firstTurn, Task opponentPlays)
    {
        var clock = Stopwatch.StartNew();
        var handled = 0;
        var rolls = 0;
        var lastClick = TimeSpan.Zero;
        var requestsAtClick = 0;
        List<Offer> standing = [];
        var retries = 0;
        while (true)
        {
            Assert.False(game.Process.HasExited, $"The game stopped: {game.Errors}");
            Assert.True(clock.Elapsed < s_gameLimit, $"The window player's turns went on for {s_gameLimit}: {game.Tail()}");
            Assert.False(opponentPlays.IsCompleted, $"The hand ended while the window player still played: {opponentPlays.Exception}");
            var log = game.Output;
            var offers = Offers(log);
            if (offers.Count > handled)
            {
                standing = offers[handled..];
                handled = offers.Count;
                retries = 0;
                var offer = standing[^1];
                var played = rolls >= MinimumWindowRolls && (WindowMoves().IsMatch(log) || rolls >= MaximumWindowRolls);
                if (!offer.IsToken && played && SettledTrack(game, firstTurn).Count > 0)
                {
                    return rolls;
                }
                rolls += offer.IsToken ? 0 : 1;
                game.Click(offer.X, offer.Y);
                (lastClick, requestsAtClick) = (clock.Elapsed, Requests(log));
            }
            else if (handled > 0 && Requests(log) == requestsAtClick && clock.Elapsed - lastClick > TimeSpan.FromSeconds(3))
            {
                // A click the window never saw, or one where a token stood when it was offered but has since
                // walked on (it can be offered mid-walk): the offers still stand, so the next one is tried.
                retries++;
                var offer = standing[^(1 + (retries % standing.Count))];
                game.Click(offer.X, offer.Y);
                lastClick = clock.Elapsed;
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// The cells of the board's cross where tokens stand once the walks are over: screenshots until two in a
    /// row find tokens on the same cells (the characters' idle animation keeps them on their cells).
    /// </summary>
    private List<(int Column, int Row)> SettledTrack(RunningGame game, SKBitmap firstTurn)
    {
        var clock = Stopwatch.StartNew();
        List<(int Column, int Row)>? last = null;
        while (true)
        {
            using var shot = Screenshots.Take(game, display, Path.Combine(_shots, "middle.png"));
            var cells = TableGameWindowTests.TrackTokens(firstTurn, shot).Select(token => token.Cell).ToList();
            if (last is not null && last.SequenceEqual(cells))
            {
                return cells;
            }
            last = cells;
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"the tokens on the track never stood still: cells {string.Join(", ", cells)}");
        }
    }

    private static int LastRollNumber(Ludo.Protocol.ServerObject variables) =>
        variables.GetUtfString("diceRoll") is { Length: > 0 } roll ? int.Parse(roll.Split(':')[0], CultureInfo.InvariantCulture) : 0;

    /// <summary>The faces the result dialog's row of <paramref name="place"/> counts, summed; the row must name <paramref name="name"/>.</summary>
    private static int FacesRolled(string log, int place, string name)
    {
        var row = Standing().Matches(log).LastOrDefault(m => m.Groups["place"].Value == place.ToString(CultureInfo.InvariantCulture));
        Assert.True(row is not null, $"The result dialog logged no row for place {place}.");
        Assert.Equal(name, row.Groups["name"].Value);
        return row.Groups["faces"].Value.Split(' ').Sum(count => int.Parse(count, CultureInfo.InvariantCulture));
    }

    private SKBitmap Capture(RunningGame game, string name, Func<SKBitmap, bool> shows, string failure) =>
        Screenshots.Until(() => Screenshots.Take(game, display, Path.Combine(_shots, name)), shows, failure, TimeSpan.FromSeconds(60));

    /// <summary>Where a run leaves its screenshots to be looked at: artifacts/screenshots/online-table of the checkout.</summary>
    private static string ScreenshotFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Ludo.slnx")))
            {
                return Directory.CreateDirectory(Path.Combine(folder.FullName, "artifacts", "screenshots", "online-table")).FullName;
            }
        }
        throw new DirectoryNotFoundException("The solution folder was not found above " + AppContext.BaseDirectory);
    }

    private static int Requests(string log) => TableRequest().Count(log);

    private static List<Offer> Offers(string log) =>
        [.. TapOffer().Matches(log).Select(m => new Offer(
            m.Groups["what"].Value == "Token",
            int.Parse(m.Groups["x"].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
            int.Parse(m.Groups["y"].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)))];

    private static bool IsGreen(SKColor c) => c.Green > 140 && c.Red < 150 && c.Blue < 150;

    private static bool IsWhite(SKColor c) => c.Red > 225 && c.Green > 225 && c.Blue > 225;

    private static bool IsPanelNavy(SKColor c) => c.Blue is > 40 and < 110 && c.Red < 60 && c.Green < 70;

    private static bool IsVerifiedGreen(SKColor c) =>
        Math.Abs(c.Red - s_verifiedGreen.Red) + Math.Abs(c.Green - s_verifiedGreen.Green) + Math.Abs(c.Blue - s_verifiedGreen.Blue) < 60;

    private static int Count(SKBitmap shot, SKRectI region, Func<SKColor, bool> match)
    {
        var count = 0;
        for (var y = region.Top; y < region.Bottom; y++)
        {
            for (var x = region.Left; x < region.Right; x++)
            {
                count += match(shot.GetPixel(x, y)) ? 1 : 0;
            }
        }
        return count;
    }

    private static int Differs(SKBitmap before, SKBitmap after, SKRectI area)
    {
        var count = 0;
        for (var y = area.Top; y < area.Bottom; y += 2)
        {
            for (var x = area.Left; x < area.Right; x += 2)
            {
                var (a, b) = (before.GetPixel(x, y), after.GetPixel(x, y));
                count += Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 60 ? 1 : 0;
            }
        }
        return count;
    }

    [GeneratedRegex(@"(?<what>Token|dice)\b[^\n]*can be (?:moved|rolled): tap at \((?<x>-?\d+), (?<y>-?\d+)\)")]
    private static partial Regex TapOffer();

    [GeneratedRegex(@"Extension Request: control\.(?:roll_dice|move_token) to Room")]
    private static partial Regex TableRequest();

    [GeneratedRegex(@"The result dialog shows (?<panel>\w+)\.")]
    private static partial Regex ResultShown();

    [GeneratedRegex(@"Extension Request: control\.move_token to Room")]
    private static partial Regex WindowMoves();

    [GeneratedRegex(@"Place (?<place>\d): ""(?<name>[^""]*)"", faces 1 to 6 rolled (?<faces>\d+(?: \d+){5}) times")]
    private static partial Regex Standing();

    private sealed record Offer(bool IsToken, int X, int Y);
}
