/*
 * Plays one two-seat game to its result on a live server, then checks the rows that
 * control.leaderboard gives a third player who only watched. The rows are compared in order, so
 * the ranking is tested as well as the figures. The abstract class holds the test and takes a
 * store backend; the sealed classes pass it SQLite or PostgreSQL.
 */
using System.Text.Json;
using Ludo.GameServer.Tests.Store;
using Ludo.Testing.Server;

namespace Ludo.GameServer.Tests.Economy;

/// <summary>Runs on every database the store runs on.</summary>
public abstract class LeaderboardTests(StoreBackend backend)
{
    [Fact]
    public async Task The_leaderboard_ranks_by_coins_won_at_tables_this_week_then_by_balance_and_names_players_by_public_number_only()
    {
        await using var server = await EconomyServer.StartAsync(backend);
        await using var game = await TableGame.SeatAsync(server, 2);
        await using var watcher = await EconomyPlayer.SignInAsync(server, "Meera");
        await game.CountDownAsync();
        await game.PlayToResultAsync();
        var winner = game.Players.Single(player => game.Observer.VariablesOf(player.UserId).GetBool("winner"));
        var loser = game.Players.Single(player => player != winner);

        var rows = await watcher.ListAsync("control.leaderboard");

        // A row reads name:coins:points. The winner is 100 up and the loser 100 down, while the
        // points are 200, both stakes together. Meera and the loser tie on 0 points, so balance
        // puts 1000 before 900.
        Assert.Equal(
            [$"Player{game.Players.IndexOf(winner)}:1100:200", "Meera:1000:0", $"Player{game.Players.IndexOf(loser)}:900:0"],
            rows.Select(row => $"{row.GetProperty("userName").GetString()}:{row.GetProperty("coins").GetInt32()}:{row.GetProperty("points").GetInt32()}"));
        var ids = rows.Select(row => row.GetProperty("id").GetInt64()).ToList();
        Assert.Equal(3, ids.Distinct().Count());
        Assert.All(rows, row => Assert.Equal("", row.GetProperty("cloudUserId").GetString()));
        string[] signInIds = [winner.UserId, loser.UserId, watcher.UserId];
        // Searching the raw JSON finds a sign-in id in whichever field it might appear.
        Assert.All(signInIds, id => Assert.DoesNotContain(id, string.Join(",", rows.Select(row => row.GetRawText()))));
        // The week's points start again on Monday; the balance stays.
        server.Clock.Advance(TimeSpan.FromDays(7));
        var nextWeek = await watcher.ListAsync("control.leaderboard");
        Assert.All(nextWeek, row => Assert.Equal(0, row.GetProperty("points").GetInt32()));
        // The same ids in the same order: public numbers last from week to week.
        Assert.Equal(ids, nextWeek.Select(row => row.GetProperty("id").GetInt64()));
    }
}

public sealed class SqliteLeaderboardTests() : LeaderboardTests(StoreBackend.Sqlite);

public sealed class PostgresLeaderboardTests() : LeaderboardTests(StoreBackend.Postgres);
