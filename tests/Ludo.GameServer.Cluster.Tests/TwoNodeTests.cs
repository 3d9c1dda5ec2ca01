/*
 * Plays two-seat hands across a cluster of real server processes and checks the stored coins
 * afterwards. Each test seats one player per node with SeatAsync and waits for the running phase;
 * two of them let PlayToResultAsync drive the hand to its end, and the third kills a node in the
 * middle of it. The clients give the players' view, while _cluster gives access to the stored
 * accounts and pots, so a test can compare what was told with what was kept. The cluster is
 * started before each test and disposed after it.
 */
using Ludo.GameServer.Table;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Testing.Server;
using Xunit.Abstractions;

namespace Ludo.GameServer.Cluster.Tests;

/// <summary>The real server program started twice on loopback as one cluster, players connected to each.</summary>
public sealed class TwoNodeTests(ITestOutputHelper output) : IAsyncLifetime
{
    /// <summary>
    /// The stake each player pays: two seats make a pot of 200, so the winner ends at 1000 - 100 +
    /// 200 = 1100 and the loser at 900.
    /// </summary>
    private const int Boot = 100;
    /// <summary>
    /// xUnit makes a new instance for each test and awaits InitializeAsync first, so no test meets
    /// null here, or a node that another test has killed.
    /// </summary>
    private TwoNodeCluster _cluster = null!;

    private ClusterProcess First => _cluster.First;

    private ClusterProcess Second => _cluster.Second;

    public async Task InitializeAsync() => _cluster = await TwoNodeCluster.StartAsync("two-nodes");

    public async Task DisposeAsync() => await _cluster.DisposeAsync();

    [Fact]
    public async Task Players_on_two_nodes_sit_at_one_table_and_play_it_to_the_result_with_the_pot_paid_once()
    {
        var a = await SeatAsync(First, "Asha");
        var b = await SeatAsync(Second, "Ravi");
        await a.WaitForPhaseAsync(nameof(TablePhase.Running));
        // Equal rooms prove that the two nodes share one table instead of each opening its own.
        Assert.Equal(a.Room, b.Room);

        var result = await PlayToResultAsync(a, [a, b]);

        Assert.True(result.GetBool("game_over"));
        var winner = a.VariablesOf(a.UserId).GetBool("winner") ? a : b;
        var loser = winner == a ? b : a;
        var store = _cluster;
        // Polled, because the result notice alone does not prove that the payment is stored. The
        // loser's balance is read once, since the stake went into the pot when the hand began.
        await Ludo.Testing.Eventually.TrueAsync(() => store.Accounts.FindAsync(winner.UserId).Result!.Coins == 1000 + Boot, "the winner to be paid");
        Assert.Equal(1000 - Boot, (await store.Accounts.FindAsync(loser.UserId))!.Coins);
        Assert.Empty(await store.Pots.OpenPotsAsync());
        var totals = await store.Pots.TotalsAsync();
        // Coins created less coins spent must equal the coins in play, so a payment that made or
        // lost coins would break the equation.
        Assert.Equal(totals.Created - totals.Spent, totals.InPlay);
    }

    [Fact]
    public async Task A_node_that_joins_while_a_hand_is_played_leaves_its_pot_to_the_table_that_plays_it()
    {
        var a = await SeatAsync(First, "Asha");
        var b = await SeatAsync(Second, "Ravi");
        await a.WaitForPhaseAsync(nameof(TablePhase.Running));

        await _cluster.StartNodeAsync("node-3");

        var store = _cluster;
        // A single open pot of 200 once the third node is up shows that its start neither refunded
        // nor closed a hand played elsewhere.
        Assert.Equal(2 * Boot, Assert.Single(await store.Pots.OpenPotsAsync()).Pot);
        await PlayToResultAsync(a, [a, b]);
        var winner = a.VariablesOf(a.UserId).GetBool("winner") ? a : b;
        await Ludo.Testing.Eventually.TrueAsync(() => store.Accounts.FindAsync(winner.UserId).Result!.Coins == 1000 + Boot, "the winner to be paid");
        Assert.Empty(await store.Pots.OpenPotsAsync());
    }

    [Fact]
    public async Task Killing_the_node_that_holds_a_running_table_refunds_it_by_itself_and_tells_its_players_on_the_other_node_now_and_on_their_return()
    {
        var a = await SeatAsync(First, "Asha");
        var b = await SeatAsync(Second, "Ravi");
        await a.WaitForPhaseAsync(nameof(TablePhase.Running));
        var store = _cluster;
        Assert.Equal(2 * Boot, Assert.Single(await store.Pots.OpenPotsAsync()).Pot);
        // Taken while the stakes lie in the pot, for comparison after the refund: giving stakes
        // back moves coins but creates and spends none.
        var before = await store.Pots.TotalsAsync();

        // Nobody comes back from the dead node: the survivor has to find the table by itself.
        var sinceKill = System.Diagnostics.Stopwatch.StartNew();
        await First.KillAsync();

        var told = await WaitForResponseAsync(b.Client, "error", TimeSpan.FromSeconds(60));
        output.WriteLine($"The player on the surviving node was told {sinceKill.Elapsed.TotalSeconds:0.0} s after the kill.");
        Assert.Equal((TableMessages.TableFailed, true), (told.GetUtfString("message"), told.GetBool("back_to_lobby")));
        await b.WaitForAsync(frame => frame.Kind == FrameKind.UserExitRoom && frame.Body.GetUtfString(FrameKeys.User) == b.UserId);
        Assert.Empty(await store.Pots.OpenPotsAsync());
        // Each account went from 1000 to 900 and back. There is no polling here, so the refund
        // must be stored by the time the player is out of the room.
        Assert.Equal((1000L, 1000L), ((await store.Accounts.FindAsync(a.UserId))!.Coins, (await store.Accounts.FindAsync(b.UserId))!.Coins));
        var after = await store.Pots.TotalsAsync();
        Assert.Equal((before.Created - before.Spent, before.Created - before.Spent), (after.InPlay, after.Created - after.Spent));

        // The test is the client that tries the other address: the killed node's player comes back after the table closed.
        var back = await _cluster.LoginAsync(Second, a.IdToken);
        var toldOnReturn = await WaitForResponseAsync(back, "error", TimeSpan.FromSeconds(30));
        Assert.Equal((TableMessages.TableFailed, true), (toldOnReturn.GetUtfString("message"), toldOnReturn.GetBool("back_to_lobby")));
        // Coming back must not refund again; a second refund would make this 1100.
        Assert.Equal(1000L, (await store.Accounts.FindAsync(a.UserId))!.Coins);
    }

    private async Task<TableClient> SeatAsync(ClusterProcess node, string name)
    {
        var player = await _cluster.SignInAsync(node, name);
        await player.JoinPublicAsync(Boot, 2);
        // Waiting until the room is known lets callers compare Room, and puts the first player at
        // the table before the second one asks.
        await player.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && player.Room is not null);
        return player;
    }

    /// <summary>Waits past the usual frame deadline: the cluster first has to find the dead node dead.</summary>
    private static async Task<ServerObject> WaitForResponseAsync(ProtocolClient client, string command, TimeSpan within)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            Frame frame;
            try
            {
                // A read that runs into its own deadline is retried while the time limit lasts:
                // with 60 seconds, a timeout at 50 is swallowed and one at 61 reaches the test.
                // Frames other than the wanted response are dropped.
                frame = await client.NextAsync();
            }
            catch (OperationCanceledException) when (watch.Elapsed < within)
            {
                continue;
            }
            if (TableClient.IsResponse(frame, command))
            {
                return frame.Body.GetServerObject(FrameKeys.Parameters)!;
            }
        }
    }

    /// <summary>Plays by what <paramref name="observer"/> sees: a roll when a player's die is enabled, else that player's first token offered.</summary>
    private static async Task<ServerObject> PlayToResultAsync(TableClient observer, TableClient[] players)
    {
        while (true)
        {
            // Picks the player whose turn it is and who can act, by rolling or by moving a hinted
            // token. With nobody due, the loop reads the observer's next frame, which may change
            // that or bring the result.
            var due = players.FirstOrDefault(p => observer.VariablesOf(p.UserId) is var v && v.GetBool("turn") && (v.GetBool("enableRoll") || Hinted(observer, p.UserId).Count > 0));
            if (due is not null)
            {
                if (observer.VariablesOf(due.UserId).GetBool("enableRoll"))
                {
                    await due.RollAsync();
                    // The observer must see the roll before the loop looks again, or the old
                    // variables would make the same player roll twice.
                    await observer.WaitForUserUpdateAsync(due.UserId, "diceRoll");
                }
                else
                {
                    // Index 0 exists: this player was picked with the die disabled, which takes at
                    // least one hinted token.
                    await due.MoveAsync(Hinted(observer, due.UserId)[0]);
                    // An update with "tokens" but no "rollDice" is taken as the move; one that
                    // carries both belongs to a roll and would end the wait too early.
                    await observer.WaitForAsync(frame => frame.Kind == FrameKind.UserVariablesUpdate
                        && frame.Body.GetUtfString(FrameKeys.User) == due.UserId
                        && frame.Body.GetServerObject(FrameKeys.Variables) is { } changed && changed.ContainsKey("tokens") && !changed.ContainsKey("rollDice"));
                }
                continue;
            }
            var next = await observer.NextAsync();
            if (TableClient.IsResponse(next, "notification") && next.Body.GetServerObject(FrameKeys.Parameters)!.GetUtfString("game-state") == nameof(TablePhase.Result))
            {
                return next.Body.GetServerObject(FrameKeys.Parameters)!;
            }
        }
    }

    /// <summary>
    /// Collects the ids of the tokens marked "hint", in array order; a player without a token array
    /// yet gives an empty list.
    /// </summary>
    private static List<int> Hinted(TableClient observer, string userId)
    {
        var tokens = observer.VariablesOf(userId).GetServerArray("tokens");
        var hinted = new List<int>();
        for (var i = 0; i < (tokens?.Size ?? 0); i++)
        {
            if (tokens!.GetServerObject(i)!.GetBool("hint"))
            {
                hinted.Add(tokens.GetServerObject(i)!.GetInt("id"));
            }
        }
        return hinted;
    }
}
