/*
 * Plays two-player hands on a running server and checks that the figures of its meter follow the
 * connections, tables, turns and coins. RecordedMetrics is attached before the players are seated,
 * because a listener hears a counter only from the moment it starts. Time in the game moves by
 * server.Clock, so latencies come out as exact numbers.
 */
using Ludo.Protocol;
using Ludo.Testing.Server;

namespace Ludo.GameServer.Tests.Metrics;

public class PlayedTableMetricsTests
{
    [Fact]
    public async Task A_hand_played_to_its_result_moves_the_connection_table_turn_and_ledger_figures()
    {
        await using var server = await RunningServer.StartAsync(TableGame.Settings());
        using var metrics = new RecordedMetrics(server.App.Services);
        // Held without await using: the test disposes the game itself further down, to see the
        // connections close while the server and the listener still run.
        var game = await TableGame.SeatAsync(server, 2);

        Assert.Equal(2, metrics.Sum("ludo.connections.opened"));
        Assert.Equal(2, metrics.Sum("ludo.connections.current"));
        Assert.Equal(2, metrics.Sum("ludo.ledger.changes", "reason=welcome"));
        Assert.Equal(2000, metrics.Sum("ludo.ledger.coins", "reason=welcome"));
        // A full public table starts its count-down at once.
        Assert.Equal(1, metrics.Observe("ludo.tables", "phase=CountDown"));
        Assert.Equal(0, metrics.Observe("ludo.tables", "phase=Stop"));

        await game.CountDownAsync();
        Assert.Equal(1, metrics.Observe("ludo.tables", "phase=Running"));
        Assert.Equal(0, metrics.Observe("ludo.tables", "phase=CountDown"));
        Assert.Equal(2, metrics.Sum("ludo.ledger.changes", "reason=boot"));
        Assert.Equal(200, metrics.Sum("ludo.ledger.coins", "reason=boot"));

        // The first roll comes two seconds after its turn was given; every later step at once.
        var first = game.Due()!;
        // The clock moves between the giving of the turn and the roll, so the first latency is
        // exactly 2.0.
        server.Clock.Advance(TimeSpan.FromSeconds(2));
        await first.RollAsync();
        await game.Observer.WaitForUserUpdateAsync(first.UserId, "diceRoll");
        Assert.Equal([2.0], metrics.Values("ludo.turn.latency", "step=roll"));
        await game.PlayToResultAsync();

        // The first roll was sent directly and not by PlayToResultAsync, so it is not among
        // game.Rolls and is added as one.
        Assert.Equal(game.Rolls.Count + 1, metrics.Values("ludo.turn.latency", "step=roll").Count);
        // The clock stands still after the first roll, so the later ones measure zero.
        Assert.All(metrics.Values("ludo.turn.latency", "step=roll").Skip(1), latency => Assert.Equal(0, latency));
        Assert.NotEmpty(metrics.Values("ludo.turn.latency", "step=move"));
        Assert.Equal(1, metrics.Sum("ludo.ledger.changes", "reason=payout"));
        // The payout is one change holding both boots: 2 x 100 = 200.
        Assert.Equal(200, metrics.Sum("ludo.ledger.coins", "reason=payout"));
        Assert.Equal(1, metrics.Observe("ludo.tables", "phase=Result"));
        Assert.Equal(0, metrics.Observe("ludo.tables", "phase=Running"));
        Assert.Equal(0, metrics.Total("ludo.commands.refused"));

        await game.DisposeAsync();
        // The server notices the closed sockets in its own time, so the figure is polled, not read
        // once.
        await RecordedMetrics.WaitForAsync(0, () => metrics.Sum("ludo.connections.current"));
        Assert.Equal(2, metrics.Sum("ludo.connections.closed"));
    }

    [Fact]
    public async Task A_table_that_closes_leaves_the_tables_figure()
    {
        await using var server = await RunningServer.StartAsync(TableGame.Settings(("Tables:ResultHold", "00:00:01")));
        using var metrics = new RecordedMetrics(server.App.Services);
        await using var game = await TableGame.SeatAsync(server, 2);
        await game.CountDownAsync();
        await game.PlayToResultAsync();

        server.Clock.Advance(TimeSpan.FromSeconds(1));

        await game.Observer.WaitForAsync(frame => frame.Kind == Protocol.Framing.FrameKind.UserExitRoom && frame.Body.GetUtfString(Protocol.Framing.FrameKeys.User) == game.Observer.UserId);
        // Going through each phase shows that the table was taken out of the figure and not just
        // moved to another phase.
        foreach (var phase in Enum.GetNames<Table.TablePhase>())
        {
            Assert.Equal(0, metrics.Observe("ludo.tables", $"phase={phase}"));
        }
    }
}
