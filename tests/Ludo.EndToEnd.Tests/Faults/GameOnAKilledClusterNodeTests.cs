using Common;
using Lobby;
using Ludo.EndToEnd.Tests.Table;
using Ludo.GameServer.Store;
using Ludo.Protocol.Framing;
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

    private TwoNodeCluster _cluster = null!;

    public async Task InitializeAsync() => _cluster = await TwoNodeCluster.StartAsync("game-on-cluster");

    public async Task DisposeAsync()
    {
        GameData.PlayOnline(0, 0);
        await _cluster.DisposeAsync();
    }

    [Fact]
    public async Task A_game_whose_node_is_killed_mid_hand_reconnects_to_the_other_node_by_itself_with_its_coins_exact()
    {
        var gateways = new ServerGateways([Gateway(_cluster.First), Gateway(_cluster.Second)]);
        GameData.PlayOnline(2, Boot);
        LoginConnectionService.Singleton.SceneAfterNextSignIn = SceneNames.Ludo;
        using var game = HeadlessGame.Start(new SessionFile(Path.Combine(_cluster.Folder, SessionFile.FileName)), gateways);
        game.SignInAsGuest("Asha");
        game.PlayUntil(() => game.Scene == SceneNames.Ludo && game.UserId is not null && LoginConnectionService.Singleton.Server?.LastJoinedRoom is not null,
            "the game waiting at a table of the first node");
        var userId = game.UserId!;
        await SeatAsync(_cluster.Second, "Ravi");
        var (accounts, pots) = (_cluster.Accounts, _cluster.Pots);
        var pot = Task.Run(() => Ludo.Testing.Eventually.TrueAsync(() => pots.OpenPotsAsync().Result is [{ Pot: 2 * Boot }], "the hand's pot"));
        game.PlayUntil(() => pot.IsCompleted && game.Me is { hasLudoPlayerView: true }, "a running hand with the game in its seat");
        await pot;

        await _cluster.First.KillAsync();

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

    private async Task<TableClient> SeatAsync(ClusterProcess node, string name)
    {
        var player = await _cluster.SignInAsync(node, name);
        await player.JoinPublicAsync(Boot, 2);
        await player.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && player.Room is not null);
        await player.ShowCharacterAsync();
        return player;
    }
}
