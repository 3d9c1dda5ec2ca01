using System.Net.Http.Json;
using Common;
using Lobby;
using Ludo.EndToEnd.Tests.Table;
using Ludo.GameServer.Auth;
using Ludo.GameServer.Store;
using Ludo.Protocol.Framing;
using Ludo.Testing.Postgres;
using Ludo.Testing.Server;
using Platform.Network;

namespace Ludo.EndToEnd.Tests.Faults;

/// <summary>
/// The real game, headless, given both gateways of a cluster of two real node processes, seated at a table with a
/// protocol player on the other node, when its own node is killed with SIGKILL: it finds the other gateway by itself
/// and ends back in its seat or in the lobby with a message, its coins as the books have them.
/// </summary>
[Collection(SignInJourneyTests.Name)]
public sealed class GameOnAKilledClusterNodeTests : IAsyncLifetime
{
    private const int Boot = 100;
    private const int Welcome = 1000;
    private static readonly string[] s_messages = ["The connection to your table was lost.", "This table had to close. Any entry fee it took is given back."];

    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-game-on-cluster-").FullName;
    private ClusterProcess _first = null!;
    private ClusterProcess _second = null!;
    private PostgresDatabase _store = null!;

    public async Task InitializeAsync()
    {
        var postgres = await PostgresServer.ForProcessAsync();
        var storeDatabase = await postgres.CreateDatabaseAsync();
        var clusterDatabase = await postgres.CreateDatabaseAsync();
        _store = new PostgresDatabase(storeDatabase);
        // The first node makes the store's tables and the signing key before the second reads them.
        _first = await ClusterProcess.StartAsync("node-1", _folder, storeDatabase, clusterDatabase);
        _second = await ClusterProcess.StartAsync("node-2", _folder, storeDatabase, clusterDatabase);
    }

    public async Task DisposeAsync()
    {
        GameData.PlayOnline(0, 0);
        await _first.DisposeAsync();
        await _second.DisposeAsync();
        await _store.DisposeAsync();
        if (Environment.GetEnvironmentVariable("LUDO_KEEP_NODE_LOGS") is null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_game_whose_node_is_killed_mid_hand_reconnects_to_the_other_node_by_itself_with_its_coins_exact()
    {
        var gateways = new ServerGateways([Gateway(_first), Gateway(_second)]);
        GameData.PlayOnline(2, Boot);
        LoginConnectionService.Singleton.SceneAfterNextSignIn = SceneNames.Ludo;
        using var game = HeadlessGame.Start(new SessionFile(Path.Combine(_folder, SessionFile.FileName)), gateways);
        game.SignInAsGuest("Asha");
        game.PlayUntil(() => game.Scene == SceneNames.Ludo && game.UserId is not null && LoginConnectionService.Singleton.Server?.LastJoinedRoom is not null,
            "the game waiting at a table of the first node");
        var userId = game.UserId!;
        await using var other = await SeatAsync(_second, "Ravi");
        var (accounts, pots) = Store();
        var pot = Task.Run(() => Ludo.Testing.Eventually.TrueAsync(() => pots.OpenPotsAsync().Result is [{ Pot: 2 * Boot }], "the hand's pot"));
        game.PlayUntil(() => pot.IsCompleted && game.Me is { hasLudoPlayerView: true }, "a running hand with the game in its seat");
        await pot;

        await _first.KillAsync();

        var told = false;
        var outcome = "";
        game.PlayUntil(
            () =>
            {
                told |= Toast.Instance is { IsShown: true, messageText.Value: var text } && s_messages.Contains(text);
                outcome = told && game.Scene == SceneNames.Dashboard ? "lobby"
                    : LoginConnectionService.Singleton.Server is { IsConnected: true } && game.Scene == SceneNames.Ludo && game.Me is { hasLudoPlayerView: true } ? "seat"
                    : "";
                return outcome.Length > 0 && gateways.Current == gateways.All[1];
            },
            "the game on the second node, in its seat or in the lobby saying why");

        Assert.Equal(userId, game.UserId);
        if (outcome == "lobby")
        {
            // The lobby may open before the surviving node has found the other dead and refunded its hand: the fee
            // comes back in the books, then on the game's own screen.
            var refunded = Task.Run(() => WaitForRefundAsync(accounts, pots, userId));
            game.PlayUntil(() => refunded.IsCompleted && ProfileData.Coins == Welcome, "the books and the lobby showing the fee back");
            await refunded;
        }
        else
        {
            Assert.Equal(Welcome - Boot, (await accounts.FindAsync(userId))!.Coins);
            Assert.Equal(2 * Boot, Assert.Single(await pots.OpenPotsAsync()).Pot);
        }
        var totals = await pots.TotalsAsync();
        Assert.Equal(totals.Created - totals.Spent, totals.InPlay);
    }

    /// <summary>Waits past the usual deadline, as the cluster first has to find the dead node dead.</summary>
    private static async Task WaitForRefundAsync(AccountStore accounts, HandPots pots, string userId)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while ((await accounts.FindAsync(userId))!.Coins != Welcome || (await pots.OpenPotsAsync()).Count > 0)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "The killed node's hand was not refunded within 60 s.");
            await Task.Delay(50);
        }
    }

    private static ServerGateway Gateway(ClusterProcess node) => new("127.0.0.1", node.GamePort, node.Http.BaseAddress!);

    private static async Task<TableClient> SeatAsync(ClusterProcess node, string name)
    {
        var response = await node.Http.PostAsJsonAsync("/auth/guest", new GuestSignUpRequest(name));
        response.EnsureSuccessStatusCode();
        var account = (await response.Content.ReadFromJsonAsync<SignInResponse>())!;
        var client = await ProtocolClient.ConnectAsync(node.GamePort);
        await client.LoginAsync(account.IdToken);
        await client.WaitForResponseAsync("room_joined");
        var player = new TableClient(client, account);
        await player.JoinPublicAsync(Boot, 2);
        await player.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && player.Room is not null);
        await player.ShowCharacterAsync();
        return player;
    }

    private (AccountStore Accounts, HandPots Pots) Store() => (new AccountStore(_store, TimeProvider.System), new HandPots(_store, TimeProvider.System));
}
