using Ludo.GameServer.Table;
using Ludo.Testing;

namespace Ludo.GameServer.Cluster.Tests;

/// <summary>What a table leaves behind when a player goes or it closes: nothing that refuses the player's next join, and no row.</summary>
public sealed class TableReleaseTests : IAsyncLifetime
{
    private const int Boot = 100;
    private ClusterSilos _silos = null!;

    public async Task InitializeAsync() => _silos = await ClusterSilos.StartAsync();

    public async Task DisposeAsync() => await _silos.DisposeAsync();

    [Fact]
    public async Task A_player_who_leaves_a_table_is_seated_by_the_next_join_even_when_the_table_hears_of_the_leave_late()
    {
        var (nodeA, nodeB) = (_silos.Node(0), _silos.Node(1));
        var leaver = $"{SlowLeaves.Prefix}{Guid.NewGuid():N}";
        Assert.Null(await nodeB.JoinPublicAsync("stays", 1000, Boot, 4));
        Assert.Null(await nodeA.JoinPublicAsync(leaver, 1000, Boot, 4));
        var left = await nodeA.TableOfAsync(leaver);

        // As a player closing the result: out of the room, and straight away the next join.
        var leavesTaken = SlowLeaves.SessionLeavesTaken;
        nodeA.Leave(leaver, left);
        var refusal = await nodeA.JoinPublicAsync(leaver, 1000, Boot, 4);

        Assert.Null(refusal);
        // The table's word that the player left reaches the session after the new seat, at the same waiting table.
        await Eventually.TrueAsync(() => SlowLeaves.SessionLeavesTaken > leavesTaken, "the table's late word to reach the session");
        var seatedAt = await nodeA.TableOfAsync(leaver);
        Assert.Equal(left, seatedAt);
        Assert.Contains(leaver, (await nodeA.Tables.Table(seatedAt).StatusAsync()).Players);
        // The rule it judges stays: a player who sits is refused a second table.
        Assert.Equal(TableMessages.AlreadySeated, await nodeB.JoinPublicAsync(leaver, 1000, Boot, 2));
    }

    [Fact]
    public async Task A_table_whose_hand_ended_and_closed_leaves_no_row_of_state()
    {
        var (nodeA, nodeB) = (_silos.Node(0), _silos.Node(1));
        var (a, b) = (await _silos.AccountAsync(1000), await _silos.AccountAsync(1000));
        Assert.Null(await nodeA.JoinPublicAsync(a, 1000, Boot, 2));
        Assert.Null(await nodeB.JoinPublicAsync(b, 1000, Boot, 2));
        var number = await nodeA.TableOfAsync(a);
        var table = nodeA.Tables.Table(number);
        await Eventually.TrueAsync(() => table.StatusAsync().Result.Phase == TablePhase.Running, "the hand to run");
        await Eventually.TrueAsync(() => _silos.StateRowsAsync("table").Result == 1, "the running table to be stored");

        // The one who leaves forfeits the boot; the one left wins the pot, sees the result and goes too.
        nodeB.Leave(b, number);
        await Eventually.TrueAsync(() => nodeA.View.Responses(a, "notification").Any(note => note.GetBool("game_over")), "the hand's result");
        nodeA.Leave(a, number);

        await Eventually.TrueAsync(() => _silos.StateRowsAsync("table").Result == 0, "the closed table's row to go");
        Assert.Equal((1000L + Boot, 1000L - Boot), (await _silos.BalanceAsync(a), await _silos.BalanceAsync(b)));
        Assert.Empty(await _silos.Pots.OpenPotsAsync());
        Assert.Empty((await table.StatusAsync()).Players);
        Assert.Null((await nodeA.Tables.Session(a).WhereaboutsAsync()).Table);
    }
}
