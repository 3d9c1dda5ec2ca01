using Ludo.GameServer.Store;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Testing.Server;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.GameServer.Tests.Tables;

public class StoreFailureTests
{
    private const string TableFailed = "This table had to close. Any entry fee it took is given back.";

    [Fact]
    public async Task A_boot_collection_that_fails_after_taking_the_coins_gives_them_back_and_sends_everyone_to_the_lobby()
    {
        FailingHandPots? pots = null;
        await using var server = await StartAsync(made => pots = made);
        await using var game = await TableGame.SeatAsync(server, 2);
        var before = await game.Pots.TotalsAsync();
        pots!.LoseCollectionReply = true;

        await game.Observer.WaitForPhaseAsync("CountDown");
        for (var second = 0; second < 5; second++)
        {
            server.Clock.Advance(TimeSpan.FromSeconds(1));
        }

        foreach (var player in game.Players)
        {
            var error = await player.WaitForResponseAsync("error");
            Assert.Equal(TableFailed, error.GetUtfString("message"));
            Assert.True(error.GetBool("back_to_lobby"));
            await player.WaitForAsync(frame => frame.Kind == FrameKind.UserExitRoom && frame.Body.GetUtfString(FrameKeys.User) == player.UserId);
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
    public async Task A_pay_out_that_fails_is_tried_again_and_the_winner_is_paid_once()
    {
        FailingHandPots? pots = null;
        await using var server = await StartAsync(made => pots = made);
        await using var game = await TableGame.SeatAsync(server, 2);
        await game.CountDownAsync();
        var before = await game.Pots.TotalsAsync();
        pots!.PayOutFailures = 2;

        await LeaveAsync(game.Players[1]);

        var stayer = game.Players[0];
        await stayer.WaitForPhaseAsync("Result");
        Assert.Equal(1100, stayer.Mine.GetInt("chips"));
        Assert.Equal(3, pots.PayOutCalls);
        Assert.Equal(1100, (await AccountAsync(server, stayer)).Coins);
        Assert.Equal(before, await game.Pots.TotalsAsync());
    }

    [Fact]
    public async Task A_pot_the_table_could_not_pay_out_ends_the_table_and_is_refunded_at_the_next_start()
    {
        var folder = Directory.CreateTempSubdirectory("ludo-pots-").FullName;
        var database = ("GameServer:DatabasePath", Path.Combine(folder, "ludo.db"));
        try
        {
            string stayerId, leaverId;
            FailingHandPots? pots = null;
            await using (var server = await StartAsync(made => pots = made, database))
            {
                await using var game = await TableGame.SeatAsync(server, 2);
                await game.CountDownAsync();
                pots!.PayOutFailures = int.MaxValue;
                var stayer = game.Players[0];
                (stayerId, leaverId) = (stayer.UserId, game.Players[1].UserId);

                await LeaveAsync(game.Players[1]);

                var error = await stayer.WaitForResponseAsync("error");
                Assert.Equal(TableFailed, error.GetUtfString("message"));
                Assert.True(error.GetBool("back_to_lobby"));
                await stayer.WaitForAsync(frame => frame.Kind == FrameKind.UserExitRoom && frame.Body.GetUtfString(FrameKeys.User) == stayer.UserId);
                Assert.Equal(3, pots.PayOutCalls);
                Assert.Single(await game.Pots.OpenPotsAsync());
            }

            await using var restarted = await RunningServer.StartAsync(TableGame.Settings(database));

            var accounts = restarted.App.Services.GetRequiredService<IAccountStore>();
            Assert.Equal(1000, (await accounts.FindAsync(stayerId))!.Coins);
            Assert.Equal(1000, (await accounts.FindAsync(leaverId))!.Coins);
            Assert.Empty(await restarted.App.Services.GetRequiredService<IHandPots>().OpenPotsAsync());
            await restarted.Logs.WaitForAsync("left open by an earlier run: 200 coins back to 2 players");
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Task<RunningServer> StartAsync(Action<FailingHandPots> made, params (string Key, string Value)[] settings) =>
        RunningServer.StartAsync(
            TableGame.Settings(settings),
            services => services.AddSingleton<IHandPots>(provider =>
            {
                var pots = new FailingHandPots(new HandPots(provider.GetRequiredService<StoreDatabase>(), provider.GetRequiredService<TimeProvider>()));
                made(pots);
                return pots;
            }));

    private static Task LeaveAsync(TableClient player) =>
        player.Client.SendAsync(FrameKind.LeaveRoom, new ServerObject().PutUtfString(FrameKeys.Room, player.Room!));

    private static async Task<Account> AccountAsync(RunningServer server, TableClient player) =>
        (await server.App.Services.GetRequiredService<IAccountStore>().FindAsync(player.UserId))!;
}
