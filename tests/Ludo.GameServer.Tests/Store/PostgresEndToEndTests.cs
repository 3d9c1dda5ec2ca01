/*
 * Plays one four-player hand on a whole server backed by PostgreSQL and compares the coins shown
 * at the table with those stored. The table takes a boot from each player, the game runs to its
 * result, and then the accounts, pot totals, ledger rows and the winner's daily progress are read
 * back. The progress is polled for, because it is written after the payout.
 */
using System.Diagnostics;
using Ludo.GameServer.Economy;
using Ludo.GameServer.Store;
using Ludo.Testing;
using Ludo.Testing.Server;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.GameServer.Tests.Store;

public sealed class PostgresEndToEndTests
{
    [Fact]
    public async Task Guests_sign_in_play_a_table_to_the_result_and_the_coins_in_postgres_are_the_ones_the_table_showed()
    {
        const int Boot = 250;
        await using var server = await RunningServer.StartAsync(await StoreBackend.Postgres.ServerSettingsAsync(TableGame.Settings()));
        // Makes sure the settings really put the server on PostgreSQL; otherwise the test could
        // pass on another store.
        var database = Assert.IsType<PostgresDatabase>(server.App.Services.GetRequiredService<StoreDatabase>());
        await using var game = await TableGame.SeatAsync(server, 4, Boot);
        var before = await game.Pots.TotalsAsync();

        await game.CountDownAsync();
        var handId = (long)game.Observer.RoomVariables.GetDouble("handId");
        await game.PlayToResultAsync();

        var winner = Assert.Single(game.Players, player => game.Observer.VariablesOf(player.UserId).GetBool("winner"));
        var accounts = server.App.Services.GetRequiredService<IAccountStore>();
        foreach (var player in game.Players)
        {
            var shown = game.Observer.VariablesOf(player.UserId).GetInt("chips");
            // Each player starts with 1000: the winner ends at 1000 - 250 + 1000 = 1750 and the
            // other three at 750.
            Assert.Equal(player == winner ? 1000 - Boot + (4 * Boot) : 1000 - Boot, shown);
            Assert.Equal(shown, (await accounts.FindAsync(player.UserId))!.Coins);
        }
        Assert.Equal(before, await game.Pots.TotalsAsync());
        Assert.Equal(4 * 1000L, before.Created);
        Assert.Empty(await game.Pots.OpenPotsAsync());
        await using (var transaction = await database.BeginReadAsync())
        {
            // Five rows: four boots taken and one payout. Their sum is 4 * -250 + 1000 = 0, so the
            // hand neither makes nor loses coins.
            Assert.Equal(5, await transaction.Int64Async("SELECT COUNT(*) FROM coin_ledger WHERE hand_id = @hand;", CancellationToken.None, ("@hand", handId)));
            Assert.Equal(0, await transaction.Int64Async("SELECT CAST(SUM(delta) AS BIGINT) FROM coin_ledger WHERE hand_id = @hand;", CancellationToken.None, ("@hand", handId)));
        }
        var today = await WinnerRecordedAsync(server.App.Services.GetRequiredService<IEconomyStore>(), winner.UserId);
        // Coins won counts the whole pot of 1000, the winner's own boot included.
        Assert.Equal(4 * Boot, today.Progress[ProgressMetrics.CoinsWon]);
        Assert.Equal(1, today.Progress[ProgressMetrics.HandsPlayed]);
    }

    /// <summary>The winner's day once the finished hand is counted in it (the count is written after the payout).</summary>
    private static async Task<DailyState> WinnerRecordedAsync(IEconomyStore economy, string winnerId)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var today = await economy.TodayAsync(winnerId);
            if (today.Progress.GetValueOrDefault(ProgressMetrics.HandsWon) == 1)
            {
                return today;
            }
            // The deadline is checked only after a failed look, so the progress is read at least
            // once.
            if (watch.Elapsed > Eventually.Deadline)
            {
                throw new TimeoutException("The finished hand was never counted in the winner's day.");
            }
            await Task.Delay(10);
        }
    }
}
