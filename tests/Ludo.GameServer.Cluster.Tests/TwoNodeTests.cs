using System.Net.Http.Json;
using Ludo.GameServer.Auth;
using Ludo.GameServer.Store;
using Ludo.GameServer.Table;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Testing.Postgres;
using Ludo.Testing.Server;
using Xunit.Abstractions;

namespace Ludo.GameServer.Cluster.Tests;

/// <summary>The real server program started twice on loopback as one cluster, players connected to each.</summary>
public sealed class TwoNodeTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const int Boot = 100;
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-two-nodes-").FullName;
    private readonly List<IAsyncDisposable> _owned = [];
    private ClusterProcess _first = null!;
    private ClusterProcess _second = null!;
    private PostgresDatabase _store = null!;
    private (string Store, string Cluster) _databases;

    public async Task InitializeAsync()
    {
        var postgres = await PostgresServer.ForProcessAsync();
        var storeDatabase = await postgres.CreateDatabaseAsync();
        var clusterDatabase = await postgres.CreateDatabaseAsync();
        _store = new PostgresDatabase(storeDatabase);
        _databases = (storeDatabase, clusterDatabase);
        // The first node makes the store's tables and the signing key before the second reads them.
        _first = await ClusterProcess.StartAsync("node-1", _folder, storeDatabase, clusterDatabase);
        _second = await ClusterProcess.StartAsync("node-2", _folder, storeDatabase, clusterDatabase);
    }

    public async Task DisposeAsync()
    {
        foreach (var owned in _owned)
        {
            await owned.DisposeAsync();
        }
        await _first.DisposeAsync();
        await _second.DisposeAsync();
        await _store.DisposeAsync();
        if (Environment.GetEnvironmentVariable("LUDO_KEEP_NODE_LOGS") is null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public async Task Players_on_two_nodes_sit_at_one_table_and_play_it_to_the_result_with_the_pot_paid_once()
    {
        var a = await SeatAsync(_first, "Asha");
        var b = await SeatAsync(_second, "Ravi");
        await a.WaitForPhaseAsync(nameof(TablePhase.Running));
        Assert.Equal(a.Room, b.Room);

        var result = await PlayToResultAsync(a, [a, b]);

        Assert.True(result.GetBool("game_over"));
        var winner = a.VariablesOf(a.UserId).GetBool("winner") ? a : b;
        var loser = winner == a ? b : a;
        var store = Store();
        await Ludo.Testing.Eventually.TrueAsync(() => store.Accounts.FindAsync(winner.UserId).Result!.Coins == 1000 + Boot, "the winner to be paid");
        Assert.Equal(1000 - Boot, (await store.Accounts.FindAsync(loser.UserId))!.Coins);
        Assert.Empty(await store.Pots.OpenPotsAsync());
        var totals = await store.Pots.TotalsAsync();
        Assert.Equal(totals.Created - totals.Spent, totals.InPlay);
    }

    [Fact]
    public async Task A_node_that_joins_while_a_hand_is_played_leaves_its_pot_to_the_table_that_plays_it()
    {
        var a = await SeatAsync(_first, "Asha");
        var b = await SeatAsync(_second, "Ravi");
        await a.WaitForPhaseAsync(nameof(TablePhase.Running));

        var third = await ClusterProcess.StartAsync("node-3", _folder, _databases.Store, _databases.Cluster);
        _owned.Add(third);

        var store = Store();
        Assert.Equal(2 * Boot, Assert.Single(await store.Pots.OpenPotsAsync()).Pot);
        await PlayToResultAsync(a, [a, b]);
        var winner = a.VariablesOf(a.UserId).GetBool("winner") ? a : b;
        await Ludo.Testing.Eventually.TrueAsync(() => store.Accounts.FindAsync(winner.UserId).Result!.Coins == 1000 + Boot, "the winner to be paid");
        Assert.Empty(await store.Pots.OpenPotsAsync());
    }

    [Fact]
    public async Task Killing_the_node_that_holds_a_running_table_refunds_it_by_itself_and_tells_its_players_on_the_other_node_now_and_on_their_return()
    {
        var a = await SeatAsync(_first, "Asha");
        var b = await SeatAsync(_second, "Ravi");
        await a.WaitForPhaseAsync(nameof(TablePhase.Running));
        var store = Store();
        Assert.Equal(2 * Boot, Assert.Single(await store.Pots.OpenPotsAsync()).Pot);
        var before = await store.Pots.TotalsAsync();

        // Nobody comes back from the dead node: the survivor has to find the table by itself.
        var sinceKill = System.Diagnostics.Stopwatch.StartNew();
        await _first.KillAsync();

        var told = await WaitForResponseAsync(b.Client, "error", TimeSpan.FromSeconds(60));
        output.WriteLine($"The player on the surviving node was told {sinceKill.Elapsed.TotalSeconds:0.0} s after the kill.");
        Assert.Equal((TableMessages.TableFailed, true), (told.GetUtfString("message"), told.GetBool("back_to_lobby")));
        await b.WaitForAsync(frame => frame.Kind == FrameKind.UserExitRoom && frame.Body.GetUtfString(FrameKeys.User) == b.UserId);
        Assert.Empty(await store.Pots.OpenPotsAsync());
        Assert.Equal((1000L, 1000L), ((await store.Accounts.FindAsync(a.UserId))!.Coins, (await store.Accounts.FindAsync(b.UserId))!.Coins));
        var after = await store.Pots.TotalsAsync();
        Assert.Equal((before.Created - before.Spent, before.Created - before.Spent), (after.InPlay, after.Created - after.Spent));

        // The test is the client that tries the other address: the killed node's player comes back after the table closed.
        var back = await LoginAsync(_second, a.IdToken);
        var toldOnReturn = await WaitForResponseAsync(back, "error", TimeSpan.FromSeconds(30));
        Assert.Equal((TableMessages.TableFailed, true), (toldOnReturn.GetUtfString("message"), toldOnReturn.GetBool("back_to_lobby")));
        Assert.Equal(1000L, (await store.Accounts.FindAsync(a.UserId))!.Coins);
    }

    private async Task<TableClient> SeatAsync(ClusterProcess node, string name)
    {
        var response = await node.Http.PostAsJsonAsync("/auth/guest", new GuestSignUpRequest(name));
        response.EnsureSuccessStatusCode();
        var account = (await response.Content.ReadFromJsonAsync<SignInResponse>())!;
        var player = new TableClient(await LoginAsync(node, account.IdToken), account);
        await player.JoinPublicAsync(Boot, 2);
        await player.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && player.Room is not null);
        return player;
    }

    private async Task<ProtocolClient> LoginAsync(ClusterProcess node, string idToken)
    {
        var client = await ProtocolClient.ConnectAsync(node.GamePort);
        _owned.Add(client);
        await client.LoginAsync(idToken);
        await client.WaitForResponseAsync("room_joined");
        return client;
    }

    /// <summary>The coins as the nodes' shared PostgreSQL store holds them, read by the server's own store code.</summary>
    private (AccountStore Accounts, HandPots Pots) Store() => (new AccountStore(_store, TimeProvider.System), new HandPots(_store, TimeProvider.System));

    /// <summary>Waits past the usual frame deadline: the cluster first has to find the dead node dead.</summary>
    private static async Task<ServerObject> WaitForResponseAsync(ProtocolClient client, string command, TimeSpan within)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            Frame frame;
            try
            {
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
            var due = players.FirstOrDefault(p => observer.VariablesOf(p.UserId) is var v && v.GetBool("turn") && (v.GetBool("enableRoll") || Hinted(observer, p.UserId).Count > 0));
            if (due is not null)
            {
                if (observer.VariablesOf(due.UserId).GetBool("enableRoll"))
                {
                    await due.RollAsync();
                    await observer.WaitForUserUpdateAsync(due.UserId, "diceRoll");
                }
                else
                {
                    await due.MoveAsync(Hinted(observer, due.UserId)[0]);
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
