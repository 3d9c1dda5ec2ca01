/*
 * Checks private rooms, which are reached by a code, when their players are connected to different
 * silos of one in-process cluster. Each test acts through two TestNode gateways, one per silo, and
 * judges by three things: the refusal text a call returns (null means accepted), the frames each
 * node's view recorded, and the status the table grain reports. Effects that cross silos arrive
 * later than the call that caused them, so they are polled for with Eventually before anything is
 * asserted on top of them.
 */
using Ludo.GameServer.Table;
using Ludo.Testing;

namespace Ludo.GameServer.Cluster.Tests;

public sealed class PrivateRoomGrainTests : IAsyncLifetime
{
    private const int Boot = 100;
    private const string Code = "123456";
    private ClusterSilos _silos = null!;

    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts its own cluster and the shared
    /// code is free at the start.
    /// </summary>
    public async Task InitializeAsync() => _silos = await ClusterSilos.StartAsync();

    public async Task DisposeAsync() => await _silos.DisposeAsync();

    [Fact]
    public async Task A_room_made_on_one_silo_is_joined_by_its_code_from_the_other_and_only_its_creator_starts_it()
    {
        var (nodeA, nodeB) = (_silos.Node(0), _silos.Node(1));
        var (creator, friend) = (await _silos.AccountAsync(1000), await _silos.AccountAsync(1000));

        Assert.Null(await nodeA.CreatePrivateAsync(creator, 1000, Boot, Code));
        Assert.Null(await nodeB.JoinPrivateAsync(friend, 1000, Code));

        var number = await nodeA.TableOfAsync(creator);
        Assert.Equal(number, await nodeB.TableOfAsync(friend));
        // Being seated in the grains does not mean the frames have arrived, so both views are
        // awaited before the game is started.
        await Eventually.TrueAsync(() => nodeA.View.Seats(friend) && nodeB.View.Seats(creator), "each node to see the other's player");
        var table = nodeA.Tables.Table(number);
        // The friend's start returns without an error, so the refusal shows only in the phase,
        // which stays at Stop.
        await table.StartPrivateAsync(friend);
        Assert.Equal(TablePhase.Stop, (await table.StatusAsync()).Phase);

        await table.StartPrivateAsync(creator);

        await Eventually.TrueAsync(() => nodeB.View.Responses(friend, "notification").Any(note => note.GetUtfString("game-state") == nameof(TablePhase.CountDown)), "the friend's node to see the count-down");
        await Eventually.TrueAsync(() => table.StatusAsync().Result.Phase == TablePhase.Running, "the hand to run");
        // Both players have paid the boot by the time the hand runs: 2 * 100 = 200.
        Assert.Equal(2 * Boot, (await table.StatusAsync()).Pot);
    }

    /// <summary>
    /// One row for each reason to refuse: creating with a code that is taken, joining with a code
    /// no room has, and joining with 50 coins where the boot is 100.
    /// </summary>
    [Theory]
    [InlineData(true, Code, 1000, TableMessages.CodeInUse)]
    [InlineData(false, "654321", 1000, TableMessages.NoSuchRoom)]
    [InlineData(false, Code, 50, "You need 100 coins to play at this table.")]
    public async Task A_try_by_code_from_the_other_silo_that_cannot_be_met_is_refused(bool create, string code, long balance, string message)
    {
        var (nodeA, nodeB) = (_silos.Node(0), _silos.Node(1));
        Assert.Null(await nodeA.CreatePrivateAsync("creator", 1000, Boot, Code));

        var refusal = create ? await nodeB.CreatePrivateAsync("other", balance, Boot, code) : await nodeB.JoinPrivateAsync("other", balance, code);

        Assert.Equal(message, refusal);
        // A refused try must leave the session without a table, or the player's next join would be
        // turned away.
        Assert.Null((await nodeB.Tables.Session("other").WhereaboutsAsync()).Table);
    }

    [Fact]
    public async Task A_full_or_started_room_is_refused_by_code()
    {
        var (nodeA, nodeB) = (_silos.Node(0), _silos.Node(1));
        var creator = await _silos.AccountAsync(1000);
        Assert.Null(await nodeA.CreatePrivateAsync(creator, 1000, Boot, Code));
        var friends = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            friends.Add(await _silos.AccountAsync(1000));
            // The creator and three friends fill the four seats. Friends 0 and 2 come through the
            // second node and friend 1 through the first, so the count has to hold across silos.
            Assert.Null(await (i % 2 == 0 ? nodeB : nodeA).JoinPrivateAsync(friends[i], 1000, Code));
        }

        Assert.Equal(TableMessages.Full, await nodeB.JoinPrivateAsync("late", 1000, Code));

        var number = await nodeA.TableOfAsync(creator);
        var table = nodeA.Tables.Table(number);
        nodeB.Leave(friends[0], number);
        // With one seat empty again the room is no longer full, so the refusal below can only come
        // from its having started. The friend leaves through the node it joined by.
        await Eventually.TrueAsync(() => table.StatusAsync().Result.Players.Count == 3, "the friend to leave");
        await table.StartPrivateAsync(creator);
        Assert.Equal(TableMessages.Started, await nodeB.JoinPrivateAsync("late", 1000, Code));
    }

    [Fact]
    public async Task The_creator_leaving_closes_the_room_on_every_node_and_frees_its_code_and_its_row()
    {
        var (nodeA, nodeB) = (_silos.Node(0), _silos.Node(1));
        Assert.Null(await nodeA.CreatePrivateAsync("creator", 1000, Boot, Code));
        Assert.Null(await nodeB.JoinPrivateAsync("friend", 1000, Code));
        var number = await nodeA.TableOfAsync("creator");
        Assert.Equal(1, await _silos.StateRowsAsync("room"));

        nodeA.Leave("creator", number);

        await Eventually.TrueAsync(() => nodeB.View.Responses("friend", "error").Any(error => error.GetUtfString("message") == TableMessages.CreatorLeft && error.GetBool("back_to_lobby")), "the friend to be sent back to the lobby");
        await Eventually.TrueAsync(() => !nodeB.View.Seats("friend"), "the friend to be taken out of the room");
        // Leaving returns before the room is closed, so the row's removal is awaited; creating
        // with the same code any earlier could still be answered with CodeInUse.
        await Eventually.TrueAsync(() => _silos.StateRowsAsync("room").Result == 0, "the code's row to go");
        // The friend creates the new room, which shows in one call that the code is free and that
        // the friend's session no longer holds the closed table.
        Assert.Null(await nodeB.CreatePrivateAsync("friend", 1000, Boot, Code));
        Assert.NotEqual(number, await nodeB.TableOfAsync("friend"));
    }

    [Fact]
    public async Task A_room_whose_silo_dies_mid_hand_is_refunded_and_its_code_is_free_again()
    {
        var (nodeA, nodeB) = (_silos.Node(0), _silos.Node(1));
        var (creator, friend) = (await _silos.AccountAsync(1000), await _silos.AccountAsync(1000));
        Assert.Null(await nodeB.CreatePrivateAsync(creator, 1000, Boot, Code));
        Assert.Null(await nodeA.JoinPrivateAsync(friend, 1000, Code));
        var table = nodeA.Tables.Table(await nodeA.TableOfAsync(creator));
        await table.StartPrivateAsync(creator);
        await Eventually.TrueAsync(() => table.StatusAsync().Result.Phase == TablePhase.Running, "the hand to run");
        // The room must live on the silo that is about to be killed, or the kill would prove
        // nothing. The friend is connected through the other silo and so can still receive frames.
        Assert.Equal(_silos.Cluster.Silos[1].SiloAddress.ToString(), (await table.StatusAsync()).Silo);

        await _silos.Cluster.KillSiloAsync(_silos.Cluster.Silos[1]);
        // The creator comes back through the surviving node, and null says that it is no longer
        // seated anywhere.
        Assert.Null(await nodeA.ConnectAsync(creator));

        await Eventually.TrueAsync(() => nodeA.View.Responses(friend, "error").Any(error => error.GetUtfString("message") == TableMessages.TableFailed), "the friend to be sent back to the lobby");
        // Each had paid 100 into the pot, so a balance of 1000 means that the boot came back
        // exactly once.
        Assert.Equal((1000L, 1000L), (await _silos.BalanceAsync(creator), await _silos.BalanceAsync(friend)));
        Assert.Null(await nodeA.CreatePrivateAsync(friend, 1000, Boot, Code));
    }

    [Fact]
    public async Task Failed_tries_by_code_on_both_silos_count_together_until_even_the_right_code_is_refused()
    {
        var (nodeA, nodeB) = (_silos.Node(0), _silos.Node(1));
        // Three failures use up the allowance: an unknown code on one node, a code refused as
        // invalid on the other, and a create with a code already in use. The fourth try is refused
        // although its code is right.
        const int Allowed = 3;
        Assert.Null(await nodeA.CreatePrivateAsync("creator", 1000, Boot, Code));

        Assert.Equal(TableMessages.NoSuchRoom, await nodeA.JoinPrivateAsync("guesser", 1000, "000001", Allowed));
        Assert.Equal(TableMessages.InvalidCode, await nodeB.Tables.RefuseCodeAsync("guesser", Allowed));
        Assert.Equal(TableMessages.CodeInUse, await nodeA.CreatePrivateAsync("guesser", 1000, Boot, Code, Allowed));

        Assert.Equal(TableMessages.TooManyTries, await nodeB.JoinPrivateAsync("guesser", 1000, Code, Allowed));
        Assert.Equal(TableMessages.TooManyTries, await nodeB.Tables.RefuseCodeAsync("guesser", Allowed));
        // The count belongs to the player, not to the room or the code, so somebody else still
        // gets in.
        Assert.Null(await nodeB.JoinPrivateAsync("patient", 1000, Code, Allowed));
    }

    [Fact]
    public async Task A_player_at_a_table_on_one_silo_can_neither_make_nor_join_a_room_on_the_other()
    {
        var (nodeA, nodeB) = (_silos.Node(0), _silos.Node(1));
        Assert.Null(await nodeA.CreatePrivateAsync("creator", 1000, Boot, Code));
        Assert.Null(await nodeA.JoinPublicAsync("player", 1000, Boot, 4));

        Assert.Equal(TableMessages.AlreadySeated, await nodeB.CreatePrivateAsync("player", 1000, Boot, "222222"));
        Assert.Equal(TableMessages.AlreadySeated, await nodeB.JoinPrivateAsync("player", 1000, Code));
        // A seat in a private room binds a player just as a public one does, even against joining
        // that same room again.
        Assert.Equal(TableMessages.AlreadySeated, await nodeB.JoinPrivateAsync("creator", 1000, Code));
    }
}
