/*
 * Each test sets the mode through GameData, signs the headless game in through SignIn, reads the
 * pot totals, plays with PlayToResultAsync and hands the winner to AssertResultAsync. Other
 * players are seated first, except in the private room, which the game itself must create before a
 * friend can join. A LoopbackProxy stands between game and server where a test has to cut the line
 * or change a frame. The tests share the seats, the current game and the count of dialog openings,
 * and DisposeAsync takes down whatever was started.
 */
using System.Globalization;
using Common;
using Lobby;
using Ludo.GameServer.Store;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Testing;
using Ludo.Testing.Server;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Platform.Logging;
using Platform.Network;

namespace Ludo.EndToEnd.Tests.Table;

/// <summary>
/// Whole online games of the real game, headless, against the real server and its SQLite file over loopback:
/// the game taps its own die and tokens, protocol-level players fill the other seats, and after each game the
/// result the game shows, the coins on its panels and the server's books are held against each other.
/// </summary>
[Collection(SignInJourneyTests.Name)]
public sealed class OnlineTableTests : IAsyncLifetime
{
    /// <summary>
    /// The balance each account starts from in the sums of AssertResultAsync: after a table for two
    /// at 100, the loser holds 900 and the winner 1100.
    /// </summary>
    private const int Welcome = 1000;

    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-table-").FullName;
    private readonly List<ProtocolSeat> _seats = [];
    private RunningServer _server = null!;
    private HeadlessGame? _game;
    private int _dialogOpens;

    /// <summary>
    /// Built anew on the same path at each read, so a second game started within a test finds the
    /// session the first one kept.
    /// </summary>
    private SessionFile Session => new(Path.Combine(_folder, SessionFile.FileName));

    private IHandPots Pots => _server.App.Services.GetRequiredService<IHandPots>();

    public async Task InitializeAsync() => _server = await RunningServer.StartAsync(Ludo.Testing.Server.TableGame.Settings());

    public async Task DisposeAsync()
    {
        // Clients go before the server they are connected to, and the folder goes last because the
        // session file lies in it. The game is null when a test failed before starting one.
        _game?.Dispose();
        foreach (var seat in _seats)
        {
            await seat.DisposeAsync();
        }
        await _server.DisposeAsync();
        // The mode is set through static calls and outlives the test, so it is put back here, or
        // the next game in this process would start with it.
        GameData.PlayOnline(0, 0);
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(2, 100)]
    [InlineData(4, 250)]
    public async Task A_public_table_is_played_to_the_result_the_server_decided_and_its_coins_add_up(int players, int boot)
    {
        // The game takes the last seat itself: a table for four needs three others here, and at
        // 250 each the pot is 1000.
        await SeatOthersAsync(players - 1, seat => seat.JoinPublicAsync(boot, players));
        GameData.PlayOnline(players, boot);
        var game = SignIn();
        var before = await Pots.TotalsAsync();

        var winner = await PlayToResultAsync(game);

        await AssertResultAsync(game, winner, boot, players, before);
        Assert.StartsWith("Dice verified: all ", game.ResultDialog!.diceCheckText!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_private_room_created_by_the_game_is_joined_by_code_started_with_its_button_and_played_to_the_result()
    {
        const string Code = "482913";
        GameData.PlayWithFriend(Code, 250, createRoom: true);
        var game = SignIn();
        var start = game.Table.roroZezuvRefs.Present().value.startPrivateGameButton!;
        // Alone in its room the game must not be able to start; the same button is waited for once
        // the friend is seated.
        Assert.False(start.IsInteractable());

        // The friend joins with create set to false, so this has to follow SignIn, which brings
        // the room into being.
        await SeatOthersAsync(1, seat => seat.JoinPrivateAsync(Code));
        var before = await Pots.TotalsAsync();
        game.PlayUntil(() => start.IsInteractable(), "the start button once the friend is there");
        game.Tap(start);
        var winner = await PlayToResultAsync(game);

        await AssertResultAsync(game, winner, 250, 2, before);
    }

    [Fact]
    public async Task A_game_killed_mid_hand_starts_again_on_its_kept_session_and_finishes_the_hand_in_its_seat()
    {
        // Only the game connects through the proxy. The other seat talks to the server directly,
        // so cutting the line leaves it playing.
        await using var network = new LoopbackProxy(_server.GamePort);
        await SeatOthersAsync(1, seat => seat.JoinPublicAsync(100, 2));
        GameData.PlayOnline(2, 100);
        var game = SignIn(network.Port);
        var before = await Pots.TotalsAsync();
        var userId = game.UserId!;
        var slot = game.Me!.slot.Present().value;
        // Rolls are counted by player id, so the other seat's do not help; three of the game's own
        // show that the hand is well under way.
        game.PlayUntil(() => game.Table.roroZezuvRefs.Present().value.diceRecord.Rolls.Count(roll => roll.PlayerId == userId) >= 3, "three rolls of the game's own");

        // The line is cut before the kill, so nothing the game might send while closing gets
        // through to the server.
        await network.CutAsync();
        game.Kill();
        _game = null;
        network.Restore();
        // A new program knows nothing of the mode the last one chose.
        GameData.PlayOnline(0, 0);
        var rejoined = new List<bool>();
        game = _game = HeadlessGame.Start(Session, _server.Http, network.Port, response => rejoined.Add(response.Parameters!.GetBool("rejoined")));

        game.PlayUntil(() => game.Scene == SceneNames.Ludo && game.Me is { hasLudoPlayerView: true }, "the table again, in its seat");
        // Exactly one response, and it says rejoined: a second one, or a fresh join with false,
        // fails the comparison.
        Assert.Equal([true], rejoined);
        Assert.Equal(userId, game.UserId);
        Assert.Equal(slot, game.Me!.slot.Present().value);
        // The restarted game has a dialog of its own, so the listener is attached again and the
        // count begins at zero.
        CountDialogOpens(game);
        var winner = await PlayToResultAsync(game);

        await AssertResultAsync(game, winner, 100, 2, before);
        Assert.DoesNotContain(_server.Logs.Lines, line => line.Contains("refused", StringComparison.Ordinal) && line.Contains("join", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task A_roll_changed_on_its_way_to_the_game_is_caught_by_its_dice_check_shown_and_logged()
    {
        await SeatOthersAsync(1, seat => seat.JoinPublicAsync(100, 2));
        // The seat must exist by now, since its user id picks the rolls to change. It is the other
        // player's roll that is altered, and only on the game's line.
        var tampered = new RollTamper(_seats[0].UserId);
        await using var network = new LoopbackProxy(_server.GamePort, tampered.Rewrite);
        GameData.PlayOnline(2, 100);
        using var log = Log.BeginCapture();
        var game = SignIn(network.Port);
        var before = await Pots.TotalsAsync();

        var winner = await PlayToResultAsync(game);

        // RollNumber stays null if no roll could be changed, and Value then throws, so the test
        // cannot pass without a change having been made.
        var roll = tampered.RollNumber!.Value;
        Assert.Equal($"Dice check failed: roll {roll} does not match the hand's seed.", game.ResultDialog!.diceCheckText!.Value);
        Assert.Contains(log.At(LogLevel.Error), line => line.Message.EndsWith($"Dice check failed: roll {roll} does not match the hand's seed.", StringComparison.Ordinal));
        // The change fooled nobody else: the hand's coins are what the server decided.
        await AssertResultAsync(game, winner, 100, 2, before);
    }

    /// <summary>Signs the others in and seats them, each on its own task from then on.</summary>
    private async Task SeatOthersAsync(int count, Func<ProtocolSeat, Task> join)
    {
        for (var i = 0; i < count; i++)
        {
            var seat = await ProtocolSeat.SignInAsync(_server, $"Seat{_seats.Count + 1}");
            // Added before joining, so that DisposeAsync also closes a seat whose join fails, and
            // so that the first seat can be recognised below.
            _seats.Add(seat);
            await join(seat);
            // Only the first seat moves the server's clock. Each seat doing so would advance it
            // five seconds apiece, fifteen instead of five at a table for four.
            seat.Play(runsCountDown: seat == _seats[0]);
        }
    }

    /// <summary>Starts the game at sign-in, signs in as a guest and waits for its seat at the table of the chosen mode.</summary>
    private HeadlessGame SignIn(int? gamePort = null)
    {
        LoginConnectionService.Singleton.SceneAfterNextSignIn = SceneNames.Ludo;
        var game = _game = HeadlessGame.Start(Session, _server.Http, gamePort ?? _server.GamePort);
        game.SignInAsGuest("Asha");
        // Reaching the scene is not enough: the game's own player must have its view before a test
        // uses the table or its dialog.
        game.PlayUntil(() => game.Scene == SceneNames.Ludo && game.Me is { hasLudoPlayerView: true }, "a seat at the table");
        CountDialogOpens(game);
        return game;
    }

    private void CountDialogOpens(HeadlessGame game)
    {
        _dialogOpens = 0;
        game.ResultDialog!.onPopupOpen.AddListener(() => _dialogOpens++);
    }

    /// <summary>Plays until the game's result dialog is open with the hand's seed revealed; the winner's id as the server published it.</summary>
    private async Task<string> PlayToResultAsync(HeadlessGame game)
    {
        game.PlayUntil(
            () => game.ResultDialog is { IsOpen: true } && game.Table.roroZezuvRefs.Present().value.diceRecord.Seed is not null,
            "the result dialog with the revealed seed");
        // The seats' tasks read into their clients until they end, so they are awaited before any
        // client is looked at. A failure inside a seat also surfaces here.
        var notes = await Task.WhenAll(_seats.Select(seat => seat.Playing)).WaitAsync(Eventually.Deadline);
        Assert.All(notes, note => Assert.True(note.GetBool("game_over")));
        var told = _seats[0].Player;
        // Single fails on no winner as well as on two, so one id is certain to come back.
        return Assert.Single(told.Users.Keys, id => told.VariablesOf(id).GetBool("winner"));
    }

    private async Task AssertResultAsync(HeadlessGame game, string winner, int boot, int players, CoinTotals before)
    {
        var pot = boot * players;
        var dialog = game.ResultDialog!;
        var won = winner == game.UserId;
        // Long enough on the engine's clock for any later announcement of the same result to open the dialog again.
        game.Host.RunFor(3, HeadlessGame.FrameSeconds);
        Assert.Equal(1, _dialogOpens);
        Assert.Equal((won, !won), (dialog.winPanel.ActiveSelf, dialog.losePanel.ActiveSelf));
        if (won)
        {
            var amount = pot.ToString(CultureInfo.InvariantCulture);
            // The text gets up to five seconds to reach the amount; the assertion after it decides
            // and reports what was shown.
            game.TryPlayUntil(() => dialog.coinsEarnedText.Value == amount, TimeSpan.FromSeconds(5));
            Assert.Equal(amount, dialog.coinsEarnedText.Value);
        }

        var accounts = _server.App.Services.GetRequiredService<IAccountStore>();
        var told = _seats[0].Player;
        var ids = _seats.Select(seat => seat.UserId).Append(game.UserId!).ToList();
        foreach (var id in ids)
        {
            // Everyone pays the boot and the winner takes the pot. With four players at 250 the
            // winner ends at 1000 - 250 + 1000 = 1750 and the others at 750, which is 4000 in all,
            // as before the hand.
            var coins = Welcome - boot + (id == winner ? pot : 0);
            Assert.Equal(coins, (await accounts.FindAsync(id))!.Coins);
            Assert.Equal(coins, told.VariablesOf(id).GetInt("chips"));
            var shown = string.Format(CultureInfo.InvariantCulture, LudoPlayerViewHolder.CoinsFormat, coins);
            // Looked up afresh on each call, and null while the player has no entity or no view,
            // so the wait below can go on until the panel appears.
            string? Panel() => game.Table.GetEntityWithPlayerId(id) is { hasLudoPlayerView: true } player ? player.ludoPlayerView.value.playerChips.Value : null;
            game.TryPlayUntil(() => Panel() == shown, Eventually.Deadline);
            Assert.True(Panel() == shown, $"The panel of {id} shows {Panel() ?? "nothing"}, not {shown}; {game.Describe()}.");
        }
        Assert.Equal(before, await Pots.TotalsAsync());
        Assert.Empty(await Pots.OpenPotsAsync());
    }

    /// <summary>Changes the face of one roll of one player, the first that had another face to show, in both variables that carry it.</summary>
    private sealed class RollTamper(string userId)
    {
        /// <summary>
        /// Goes from 0 to 1 when a frame is claimed; the atomic exchange lets just one call win
        /// even if frames pass at the same time.
        /// </summary>
        private int _done;

        public int? RollNumber { get; private set; }

        public Frame Rewrite(Frame frame)
        {
            // The roll reads number:face:allowed, and more than one allowed face is needed to have
            // another to show. The exchange comes last, so a frame failing an earlier test does
            // not use up the single change.
            if (frame.Kind != FrameKind.UserVariablesUpdate || frame.Body.GetUtfString(FrameKeys.User) != userId
                || frame.Body.GetServerObject(FrameKeys.Variables) is not { } variables
                || !variables.ContainsKey("diceRoll") || variables.GetUtfString("diceRoll")!.Split(':') is not [var number, var face, { Length: > 1 } allowed]
                || Interlocked.CompareExchange(ref _done, 1, 0) != 0)
            {
                return frame;
            }
            // With face 3 and allowed faces 36, the first differing character is '6', and
            // subtracting '0' turns it into the number 6.
            var other = allowed.First(f => f != face[0]) - '0';
            variables.PutUtfString("diceRoll", $"{number}:{other}:{allowed}");
            variables.PutInt("lastDiceNumber", other);
            RollNumber = int.Parse(number, CultureInfo.InvariantCulture);
            return frame;
        }
    }
}
