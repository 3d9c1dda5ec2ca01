/*
 * Checks that coins are neither lost nor paid twice when the store fails while a hand's boot is
 * taken or its pot is closed. The server runs on the real hand pots wrapped in FailingHandPots,
 * which a test keeps hold of to set how many calls fail and to count calls and answers. Failures
 * are set after the players sit down and before the step that touches the pot: the end of the
 * count-down for the boot, a player leaving for the pay-out. Later tries wait on the server's
 * clock, so tests move it on by hand. Outcomes are read from the store as well as from the
 * clients: balances, open pots, ledger rows and coin totals.
 */
using Ludo.GameServer.Store;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Testing;
using Ludo.Testing.Server;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.GameServer.Tests.Tables;

public class StoreFailureTests
{
    private const string TableFailed = "This table had to close. Any entry fee it took is given back.";
    private const string ResultNotYetSaved = "This hand is over, but its result could not be saved yet. The winner gets the pot as soon as it is.";

    [Fact]
    public async Task A_boot_collection_that_fails_after_taking_the_coins_gives_them_back_and_sends_everyone_to_the_lobby()
    {
        FailingHandPots? pots = null;
        await using var server = await StartAsync(made => pots = made);
        await using var game = await TableGame.SeatAsync(server, 2);
        var before = await game.Pots.TotalsAsync();
        // The boot is collected when the count-down ends, so the failure has to be in place before
        // the clock is moved.
        pots!.LoseCollectionReply = true;

        await RunOutCountDownAsync(server, game);

        foreach (var player in game.Players)
        {
            var error = await player.WaitForResponseAsync("error");
            Assert.Equal(TableFailed, error.GetUtfString("message"));
            Assert.True(error.GetBool("back_to_lobby"));
            await player.WaitForAsync(frame => frame.Kind == FrameKind.UserExitRoom && frame.Body.GetUtfString(FrameKeys.User) == player.UserId);
            // The boot of 100 was really stored before the reply was lost, so a balance of 1000
            // means it was taken and then given back.
            Assert.Equal(1000, (await AccountAsync(server, player)).Coins);
        }
        Assert.Empty(await game.Pots.OpenPotsAsync());
        Assert.Equal(before, await game.Pots.TotalsAsync());
        // The table let its players go: they can sit down again.
        pots.LoseCollectionReply = false;
        await game.Players[0].JoinPublicAsync(100, 2);
        await game.Players[0].WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin);
    }

    [Fact]
    public async Task A_boot_taken_whose_refund_the_store_keeps_refusing_is_given_back_in_the_background()
    {
        FailingHandPots? pots = null;
        await using var server = await StartAsync(made => pots = made);
        await using var game = await TableGame.SeatAsync(server, 2);
        var before = await game.Pots.TotalsAsync();
        pots!.LoseCollectionReply = true;
        // Six refunds throw before they reach the store and the seventh goes through. That is more
        // than the table tries before it lets its players go, so the rest must happen in the
        // background.
        pots.RefundFailures = 6;

        await RunOutCountDownAsync(server, game);

        foreach (var player in game.Players)
        {
            Assert.Equal(TableFailed, (await player.WaitForResponseAsync("error")).GetUtfString("message"));
            await player.WaitForAsync(frame => frame.Kind == FrameKind.UserExitRoom && frame.Body.GetUtfString(FrameKeys.User) == player.UserId);
        }
        // The players are already out, yet the pot is still open: the coins are owed and on record
        // until a refund succeeds.
        Assert.Single(await game.Pots.OpenPotsAsync());
        await AdvanceUntilAsync(server, () => pots.RefundAnswers == 1, "the refund to go through");

        foreach (var player in game.Players)
        {
            Assert.Equal(1000, (await AccountAsync(server, player)).Coins);
        }
        Assert.Empty(await game.Pots.OpenPotsAsync());
        Assert.Equal(before, await game.Pots.TotalsAsync());
    }

    [Fact]
    public async Task A_pay_out_that_fails_is_tried_again_and_the_winner_is_paid_once()
    {
        FailingHandPots? pots = null;
        await using var server = await StartAsync(made => pots = made);
        await using var game = await TableGame.SeatAsync(server, 2);
        await game.CountDownAsync();
        // Read while the boot is already in the pot, so equal totals at the end mean the pot's
        // coins moved to the winner and none were made or lost.
        var before = await game.Pots.TotalsAsync();
        // Calls one and two throw and the third pays, which is within the table's first three
        // tries. The hand therefore still ends in its normal Result phase, without the clock being
        // moved.
        pots!.PayOutFailures = 2;

        await LeaveAsync(game.Players[1]);

        var stayer = game.Players[0];
        await stayer.WaitForPhaseAsync("Result");
        // 1000 at the start, less the boot of 100, plus the pot of 200.
        Assert.Equal(1100, stayer.Mine.GetInt("chips"));
        Assert.Equal(3, pots.PayOutCalls);
        Assert.Equal(1100, (await AccountAsync(server, stayer)).Coins);
        Assert.Equal(before, await game.Pots.TotalsAsync());
    }

    /// <summary>
    /// Each row outlasts the first three tries. With 4 and 3, calls one to four throw before the
    /// store, five to seven are stored but lose their answer, and the eighth answers. Where answers
    /// are lost, later tries repeat a pay-out that is already stored, which must not pay again.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(0, 5)]
    [InlineData(4, 3)]
    public async Task A_pay_out_the_store_keeps_refusing_is_tried_in_the_background_until_the_winner_is_paid_once(int failures, int lostReplies)
    {
        FailingHandPots? pots = null;
        await using var server = await StartAsync(made => pots = made);
        await using var game = await TableGame.SeatAsync(server, 2);
        await game.CountDownAsync();
        var before = await game.Pots.TotalsAsync();
        // Room variables carry the hand's id as a double. It is read now, while the hand is on,
        // because the ledger and log checks come after the table has let its player go.
        var handId = (long)game.Observer.RoomVariables.GetDouble("handId");
        pots!.PayOutFailures = failures;
        pots.LostPayOutReplies = lostReplies;
        var stayer = game.Players[0];
        var table = stayer.Room;

        await LeaveAsync(game.Players[1]);

        // The table does not keep its player waiting for the store.
        var error = await stayer.WaitForResponseAsync("error");
        Assert.Equal(ResultNotYetSaved, error.GetUtfString("message"));
        Assert.True(error.GetBool("back_to_lobby"));
        await stayer.WaitForAsync(frame => frame.Kind == FrameKind.UserExitRoom && frame.Body.GetUtfString(FrameKeys.User) == stayer.UserId);
        await AdvanceUntilAsync(server, () => pots.PayOutAnswers == 1, "the pay-out to go through");

        Assert.Equal(failures + lostReplies + 1, pots.PayOutCalls);
        Assert.Equal(1100, (await AccountAsync(server, stayer)).Coins);
        // One row is the proof of a single payment: in the row with five lost answers the store
        // was asked six times for this same hand.
        Assert.Equal(1, await LedgerRowsAsync(server, handId, CoinReasons.Payout));
        Assert.Equal(0, await LedgerRowsAsync(server, handId, CoinReasons.Refund));
        Assert.Empty(await game.Pots.OpenPotsAsync());
        Assert.Equal(before, await game.Pots.TotalsAsync());
        await server.Logs.WaitForAsync($"paying out hand {handId} of table {table} went through at try {failures + lostReplies + 1}");
    }

    [Fact]
    public async Task A_pot_the_store_never_takes_stays_open_while_the_server_runs_and_is_refunded_at_the_next_start()
    {
        var folder = Directory.CreateTempSubdirectory("ludo-pots-").FullName;
        // Both servers get this same file, so the second one finds the pot that the first left
        // open.
        var database = ("GameServer:DatabasePath", Path.Combine(folder, "ludo.db"));
        try
        {
            string stayerId, leaverId;
            FailingHandPots? pots = null;
            // The block ends the first server before the second starts, so its background tries
            // are over when the pot is refunded.
            await using (var server = await StartAsync(made => pots = made, database))
            {
                await using var game = await TableGame.SeatAsync(server, 2);
                await game.CountDownAsync();
                // Each call uses up one failure, so this count cannot run out during the test and
                // no pay-out reaches the store.
                pots!.PayOutFailures = int.MaxValue;
                var stayer = game.Players[0];
                (stayerId, leaverId) = (stayer.UserId, game.Players[1].UserId);

                await LeaveAsync(game.Players[1]);

                var error = await stayer.WaitForResponseAsync("error");
                Assert.Equal(ResultNotYetSaved, error.GetUtfString("message"));
                Assert.True(error.GetBool("back_to_lobby"));
                await stayer.WaitForAsync(frame => frame.Kind == FrameKind.UserExitRoom && frame.Body.GetUtfString(FrameKeys.User) == stayer.UserId);
                // Past the first three tries the table keeps trying, a pause between tries.
                await AdvanceUntilAsync(server, () => pots.PayOutCalls >= 8, "more tries of the pay-out");
                Assert.Single(await game.Pots.OpenPotsAsync());
                // Only the boot has left the account, 1000 less 100; the win is still in the open
                // pot.
                Assert.Equal(900, (await AccountAsync(server, stayer)).Coins);
            }

            // This server has the plain hand pots, without the failing wrapper, so its refund at
            // start can go through.
            await using var restarted = await RunningServer.StartAsync(TableGame.Settings(database));

            var accounts = restarted.App.Services.GetRequiredService<IAccountStore>();
            Assert.Equal(1000, (await accounts.FindAsync(stayerId))!.Coins);
            // The leaver gets its 100 back too: an unfinished pot is undone at the next start, not
            // paid to the winner.
            Assert.Equal(1000, (await accounts.FindAsync(leaverId))!.Coins);
            Assert.Empty(await restarted.App.Services.GetRequiredService<IHandPots>().OpenPotsAsync());
            await restarted.Logs.WaitForAsync("left open by an earlier run: 200 coins back to 2 players");
        }
        finally
        {
            // Pooled connections can keep the database file open after the servers are gone, and
            // deleting the folder could then fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Lets the count-down run out, so that the table opens its hand and takes the boot.</summary>
    private static async Task RunOutCountDownAsync(RunningServer server, TableGame game)
    {
        // The clock may move only once the count-down is running; it starts from 5, hence five
        // steps of a second.
        await game.Observer.WaitForPhaseAsync("CountDown");
        for (var second = 0; second < 5; second++)
        {
            server.Clock.Advance(TimeSpan.FromSeconds(1));
        }
    }

    /// <summary>Moves the server's clock on, a longest pause between a table's tries at a time, until the condition holds.</summary>
    private static Task AdvanceUntilAsync(RunningServer server, Func<bool> condition, string what) =>
        Eventually.TrueAsync(
            () =>
            {
                // The condition is looked at before the clock moves, so time stops as soon as it
                // holds. Each failed look adds a minute, which brings the next waiting try due.
                if (condition())
                {
                    return true;
                }
                server.Clock.Advance(TimeSpan.FromMinutes(1));
                return false;
            },
            what);

    /// <summary>
    /// Counts straight from the table, as a balance alone would not tell a pay-out from a refund. A
    /// COUNT gives a row even when nothing matches, so the value is there to read.
    /// </summary>
    private static async Task<long> LedgerRowsAsync(RunningServer server, long handId, string reason)
    {
        await using var transaction = await server.App.Services.GetRequiredService<StoreDatabase>().BeginReadAsync();
        return (await transaction.Int64Async(
            "SELECT COUNT(*) FROM coin_ledger WHERE hand_id = @hand AND reason = @reason;",
            CancellationToken.None,
            ("@hand", handId),
            ("@reason", reason)))!.Value;
    }

    private static Task<RunningServer> StartAsync(Action<FailingHandPots> made, params (string Key, string Value)[] settings) =>
        RunningServer.StartAsync(
            TableGame.Settings(settings),
            services => services.AddSingleton<IHandPots>(provider =>
            {
                // The factory runs when the hand pots are first asked for, and only then is the
                // caller's variable set; tests therefore touch it after seating. The wrapped pots
                // use the server's own store and clock, so what gets through is really stored.
                var pots = new FailingHandPots(new HandPots(provider.GetRequiredService<StoreDatabase>(), provider.GetRequiredService<TimeProvider>()));
                made(pots);
                return pots;
            }));

    private static Task LeaveAsync(TableClient player) =>
        player.Client.SendAsync(FrameKind.LeaveRoom, new ServerObject().PutUtfString(FrameKeys.Room, player.Room!));

    /// <summary>
    /// Reads the stored balance, not the client's view of it; an account that is not found fails
    /// the test.
    /// </summary>
    private static async Task<Account> AccountAsync(RunningServer server, TableClient player) =>
        (await server.App.Services.GetRequiredService<IAccountStore>().FindAsync(player.UserId))!;
}
