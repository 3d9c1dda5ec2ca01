/*
 * Checks public tables whose players are connected to different silos: a whole hand played to its
 * payout, a table woken while it is running, and a table whose silo is killed in the middle of a
 * hand. The tests join through two nodes, follow the table grain's status and the recorded frames,
 * and then compare balances and pots, so that coins neither vanish nor appear. PlayToResultAsync
 * plays for both players from what a single node's view shows.
 */
using System.Diagnostics;
using Ludo.GameServer.Table;
using Ludo.Testing;

namespace Ludo.GameServer.Cluster.Tests;

public sealed class TableGrainTests : IAsyncLifetime
{
    private const int Boot = 100;
    private ClusterSilos _silos = null!;

    public async Task InitializeAsync() => _silos = await ClusterSilos.StartAsync();

    public async Task DisposeAsync() => await _silos.DisposeAsync();

    [Fact]
    public async Task Players_on_two_silos_sit_at_one_table_and_play_a_whole_hand_whose_pot_goes_to_the_winner()
    {
        var (nodeA, nodeB) = (_silos.Node(0), _silos.Node(1));
        var (a, b) = (await _silos.AccountAsync(1000), await _silos.AccountAsync(1000));
        // Taken once the accounts are funded, so the same totals at the end show that the hand
        // only moved coins between players.
        var before = await _silos.Pots.TotalsAsync();

        Assert.Null(await nodeB.JoinPublicAsync(b, 1000, Boot, 2));
        Assert.Null(await nodeA.JoinPublicAsync(a, 1000, Boot, 2));

        var (whereA, whereB) = (await nodeA.Tables.Session(a).WhereaboutsAsync(), await nodeB.Tables.Session(b).WhereaboutsAsync());
        await Eventually.TrueAsync(() => nodeA.View.Seats(b) && nodeB.View.Seats(a), "each node to see the other's player");
        Assert.NotNull(whereA.Table);
        Assert.Equal(whereA.Table, whereB.Table);
        // The two sessions name different silos, so the shared table really does span the cluster.
        Assert.NotEqual(whereA.Silo, whereB.Silo);

        await PlayToResultAsync(nodeA, whereA.Table!.Value, [a, b]);

        var winner = nodeA.View.Member(a).GetBool("winner") ? a : b;
        var loser = winner == a ? b : a;
        // The payout can land after the result is shown, so it is awaited. The winner paid 100 and
        // takes the pot of 200: 1000 - 100 + 200 = 1100.
        await Eventually.TrueAsync(() => _silos.BalanceAsync(winner).Result == 1000 + Boot, "the winner to be paid");
        Assert.Equal(1000 - Boot, await _silos.BalanceAsync(loser));
        Assert.True(nodeB.View.Member(winner).GetBool("winner"));
        Assert.Empty(await _silos.Pots.OpenPotsAsync());
        Assert.Equal(before, await _silos.Pots.TotalsAsync());
    }

    [Fact]
    public async Task Waking_a_table_that_plays_on_a_live_silo_leaves_its_hand_to_it()
    {
        var (nodeA, nodeB) = (_silos.Node(0), _silos.Node(1));
        var (a, b) = (await _silos.AccountAsync(1000), await _silos.AccountAsync(1000));
        Assert.Null(await nodeB.JoinPublicAsync(b, 1000, Boot, 2));
        Assert.Null(await nodeA.JoinPublicAsync(a, 1000, Boot, 2));
        var number = (await nodeA.Tables.Session(a).WhereaboutsAsync()).Table!.Value;
        var table = nodeA.Tables.Table(number);
        await Eventually.TrueAsync(() => table.StatusAsync().Result.Phase == TablePhase.Running, "the hand to run");

        // Waking is also how a table that lost its silo recovers, with a refund. Here the hand is
        // alive, so the phase and the pot of 200 must be untouched and the hand must still pay out
        // once.
        await table.WakeAsync();

        var status = await table.StatusAsync();
        Assert.Equal((TablePhase.Running, 2L * Boot), (status.Phase, status.Pot));
        await PlayToResultAsync(nodeA, number, [a, b]);
        var winner = nodeA.View.Member(a).GetBool("winner") ? a : b;
        await Eventually.TrueAsync(() => _silos.BalanceAsync(winner).Result == 1000 + Boot, "the winner to be paid");
        Assert.Empty(await _silos.Pots.OpenPotsAsync());
    }

    [Fact]
    public async Task A_table_whose_silo_dies_mid_hand_wakes_on_the_other_and_refunds_the_hand_and_its_players_sit_again()
    {
        var (nodeA, nodeB) = (_silos.Node(0), _silos.Node(1));
        var (a, b) = (await _silos.AccountAsync(1000), await _silos.AccountAsync(1000));
        var before = await _silos.Pots.TotalsAsync();
        Assert.Null(await nodeB.JoinPublicAsync(b, 1000, Boot, 2));
        Assert.Null(await nodeA.JoinPublicAsync(a, 1000, Boot, 2));
        var number = (await nodeA.Tables.Session(a).WhereaboutsAsync()).Table!.Value;
        var table = nodeA.Tables.Table(number);
        await Eventually.TrueAsync(() => table.StatusAsync().Result.Phase == TablePhase.Running, "the hand to run");
        var running = await table.StatusAsync();
        // The boots have left the wallets: 200 in the pot and 900 with the player. Without this,
        // the 1000 found after the kill would not prove a refund.
        Assert.Equal((2 * Boot, 1000L - Boot), (running.Pot, await _silos.BalanceAsync(a)));
        // The table has to be on the silo that is killed next, while the first node's silo
        // survives to host the recovery.
        Assert.Equal(_silos.Cluster.Silos[1].SiloAddress.ToString(), running.Silo);

        await _silos.Cluster.KillSiloAsync(_silos.Cluster.Silos[1]);
        // Player b's connection died with its node; it comes back through the other one.
        var seatedAfter = await nodeA.ConnectAsync(b);

        Assert.Null(seatedAfter);
        // This player's connection never dropped, so it can learn of the failure only from a frame
        // sent to it.
        await Eventually.TrueAsync(() => nodeA.View.Responses(a, "error").Any(error => error.GetUtfString("message") == TableMessages.TableFailed && error.GetBool("back_to_lobby")), "the player left at the table to be sent back to the lobby");
        await Eventually.TrueAsync(() => nodeA.Tables.Session(a).WhereaboutsAsync().Result.Table is null, "the player left at the table to be free");
        Assert.Equal((1000L, 1000L), (await _silos.BalanceAsync(a), await _silos.BalanceAsync(b)));
        Assert.Empty(await _silos.Pots.OpenPotsAsync());
        Assert.Equal(before, await _silos.Pots.TotalsAsync());
        Assert.Equal(TablePhase.Closed, (await table.StatusAsync()).Phase);

        Assert.Null(await nodeA.JoinPublicAsync(a, 1000, Boot, 2));
        Assert.Null(await nodeA.JoinPublicAsync(b, 1000, Boot, 2));
        var again = await nodeA.Tables.Session(a).WhereaboutsAsync();
        // The failed table stays closed, so both players must meet at a table with a new number.
        Assert.NotEqual(number, again.Table);
        Assert.Equal(again.Table, (await nodeA.Tables.Session(b).WhereaboutsAsync()).Table);
    }

    /// <summary>Plays by the turns the node shows: a roll when the die is enabled, else the first token offered.</summary>
    private static async Task PlayToResultAsync(TestNode node, long number, string[] players)
    {
        var table = node.Tables.Table(number);
        var watch = Stopwatch.StartNew();
        // The view keeps responses for its whole life, so an earlier result would end this loop at
        // once; the helper suits the first hand a node sees.
        while (!node.View.Responses(players[0], "notification").Any(note => note.GetUtfString("game-state") == nameof(TablePhase.Result)))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromMinutes(3), "the hand did not end in time");
            // A player is due when it has the turn and something to do, either a roll or a hinted
            // token. Between those moments nobody is due, and the loop looks again after a short
            // pause.
            var due = players.FirstOrDefault(p => node.View.Member(p) is var m && m.GetBool("turn") && (m.GetBool("enableRoll") || node.View.Hinted(p).Count > 0));
            if (due is null)
            {
                await Task.Delay(5);
                continue;
            }
            // Read before the command is sent, so that frames arriving while the call is still
            // running count as its effect.
            var version = node.View.Version;
            if (node.View.Member(due).GetBool("enableRoll"))
            {
                await table.RollAsync(due);
            }
            else
            {
                await table.MoveAsync(due, node.View.Hinted(due)[0]);
            }
            // Whatever the command changed comes back as frames; a refused one changes nothing, and the loop looks again.
            var waited = Stopwatch.StartNew();
            // Waiting for a frame keeps the loop from repeating a command on a stale picture. The
            // two-second limit lets it go on when the command was refused and no frame comes.
            while (node.View.Version == version && waited.Elapsed < TimeSpan.FromSeconds(2))
            {
                await Task.Delay(2);
            }
        }
    }
}
