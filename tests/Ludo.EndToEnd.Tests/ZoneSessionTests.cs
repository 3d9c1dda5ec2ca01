/*
 * Runs the game's network client against a real server over loopback, from login through lobby and
 * zone requests to refused logins and lag reports. Each test starts a server, signs up a guest for
 * an id token and drives a GameLoop, whose recorded events the assertions read in order of
 * arrival. Two tests add EchoHandler to the server's services to have a zone-level command that
 * answers with what it was sent. A login needs the connection event first, and lobby requests need
 * the room joined at login.
 */
using Ludo.GameServer.Store;
using Ludo.GameServer.Zone;
using Ludo.Protocol;
using Ludo.Testing.Server;
using Microsoft.Extensions.DependencyInjection;
using Platform.Network;

namespace Ludo.EndToEnd.Tests;

public class ZoneSessionTests
{
    [Fact]
    public async Task A_guest_logs_in_lands_in_the_lobby_and_talks_to_the_lobby_and_the_zone_all_on_the_main_thread()
    {
        await using var server = await RunningServer.StartAsync(services: services => services.AddSingleton<IExtensionHandler, EchoHandler>());
        var account = await server.SignUpGuestAsync("Asha");
        using var loop = new GameLoop();

        await loop.LogInAsync(server.GamePort, account.IdToken);

        // The whole list is compared, so an extra or misplaced event fails too; the indexes 1, 2
        // and 3 used below rely on this order.
        Assert.Equal(
            [ServerEventType.Connection, ServerEventType.Login, ServerEventType.RoomJoin, ServerEventType.ExtensionResponse],
            loop.Events.Select(e => e.Type));
        var me = loop.Client.MySelf!;
        Assert.Same(me, loop.Events[1].User);
        Assert.True(me.IsItMe);
        Assert.Equal(account.UserId, me.Name);
        Assert.Equal("Asha", me.GetVariable("displayName")!.GetStringValue());
        var lobby = loop.Client.LastJoinedRoom!;
        Assert.Same(lobby, loop.Events[2].Room);
        Assert.Equal("The Lobby", lobby.Name);
        Assert.True(lobby.IsJoined);
        Assert.Same(me, Assert.Single(lobby.PlayerList));
        Assert.False(loop.Events[3].Parameters!.GetBool("rejoined"));

        // Sent with the lobby as its room, so the answer carries that room; the echo further down
        // names no room and comes back with none.
        loop.Client.SendExtensionRequest("control.join_lobby", new ServerObject().PutUtfString("token", account.IdToken), lobby);
        var profile = await loop.WaitForResponseAsync("sync_profile");
        Assert.Same(lobby, profile.Room);
        Assert.Equal("Asha", profile.Parameters!.GetUtfString("displayName"));
        Assert.Equal(1000, profile.Parameters.GetInt("coins"));

        // The markup shows that text returns unescaped, and the largest long that a 64-bit number
        // is not narrowed on the way.
        loop.Client.SendExtensionRequest("echo", new ServerObject().PutUtfString("said", "<b>hi</b>").PutLong("big", long.MaxValue));
        var echo = await loop.WaitForResponseAsync("echo");
        Assert.Null(echo.Room);
        Assert.Equal("<b>hi</b>", echo.Parameters!.GetUtfString("said"));
        Assert.Equal(long.MaxValue, echo.Parameters.GetLong("big"));

        // The client learns of its own change through an update event, which names just the
        // variable that changed and not displayName, set at login.
        loop.Client.SetUserVariables([UserVariable.Of("characterName", "Girl")]);
        var update = await loop.WaitForAsync(ServerEventType.UserVariablesUpdate);
        Assert.Same(me, update.User);
        Assert.Equal(["characterName"], update.ChangedVariables);
        Assert.Equal("Girl", me.GetVariable("characterName")!.GetStringValue());

        Assert.True(loop.AllOnMainThread);
        // The token signs the player in, so it must not turn up in any line the server logs.
        Assert.DoesNotContain(server.Logs.Lines, line => line.Contains(account.IdToken, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_burst_of_requests_sent_in_one_frame_is_answered_whole_and_in_the_order_sent()
    {
        // The message limit is raised far above the 200 requests of the burst, so that the limit
        // does not interfere with what is measured here.
        await using var server = await RunningServer.StartAsync(
            new Dictionary<string, string?> { ["GameServer:MessagesPerSecond"] = "10000" },
            services => services.AddSingleton<IExtensionHandler, EchoHandler>());
        var account = await server.SignUpGuestAsync("Asha");
        using var loop = new GameLoop();
        await loop.LogInAsync(server.GamePort, account.IdToken);
        const int Burst = 200;
        // Large enough that the socket cannot take the whole burst at once, so the writer also waits on its own.
        var filler = new string('x', 8 * 1024);

        // No frame runs between the sends, so all 200 requests, about 1.6 million characters of
        // filler together, are queued in one frame.
        for (var i = 0; i < Burst; i++)
        {
            loop.Client.SendExtensionRequest("echo", new ServerObject().PutInt("n", i).PutUtfString("filler", filler));
        }
        // Waiting for number 199 is enough: if order holds, the other answers are already
        // recorded, and the comparison with 0 to 199 exposes a lost, doubled or swapped one.
        await loop.WaitForResponseAsync("echo", parameters => parameters.GetInt("n") == Burst - 1);

        var answered = loop.Events.Where(e => e.Command == "echo").Select(e => e.Parameters!.GetInt("n"));
        Assert.Equal(Enumerable.Range(0, Burst), answered);
        Assert.True(loop.AllOnMainThread);
    }

    /// <summary>
    /// Picks the one thing that is wrong with a login; the test leaves the other conditions in
    /// order, so the code returned can be put down to that cause.
    /// </summary>
    public enum Refusal
    {
        Banned,
        OutdatedClient,
        Blocked,
        Maintenance,
        ForeignToken,
    }

    [Theory]
    [InlineData(Refusal.Banned, 200, "You are a cheater, You can not play the game!!")]
    [InlineData(Refusal.OutdatedClient, 201, "Download latest version to play the game!!")]
    [InlineData(Refusal.Blocked, 202, "You are blocked! Please contact administrator.")]
    [InlineData(Refusal.Maintenance, 203, "Game is temporary stopped! Try after some time.")]
    [InlineData(Refusal.ForeignToken, 2, "The sign-in token is not valid (malformed); sign in again.")]
    public async Task A_refused_login_reaches_the_game_with_its_code_and_the_text_the_game_set_for_it(Refusal refusal, short code, string message)
    {
        // Both settings are read at start, so the case has to be known here. An outdated client
        // reports 1.1.9, just under the minimum, while the others report exactly 1.2.0.
        await using var server = await RunningServer.StartAsync(new Dictionary<string, string?>
        {
            ["GameServer:Maintenance"] = refusal == Refusal.Maintenance ? "true" : "false",
            ["GameServer:MinimumClientVersion"] = "1.2.0",
        });
        var account = await server.SignUpGuestAsync();
        var accounts = server.App.Services.GetRequiredService<IAccountStore>();
        if (refusal is Refusal.Banned or Refusal.Blocked)
        {
            // The status needs the id of an existing account, so it follows the sign-up. The
            // reason given here fills the {0} of the text for code 200, giving "You are a
            // cheater".
            await accounts.SetStatusAsync(account.UserId, refusal == Refusal.Banned ? AccountStatus.Banned : AccountStatus.Blocked, "cheater");
        }
        using var loop = new GameLoop(new TcpClientSettings { ClientVersion = refusal == Refusal.OutdatedClient ? "1.1.9" : "1.2.0" });
        // The texts the game registers for the server's own codes; other codes keep the server's message.
        loop.Client.SetErrorMessage(200, "You are a {0}, You can not play the game!!");
        loop.Client.SetErrorMessage(201, "Download latest version to play the game!!");
        loop.Client.SetErrorMessage(202, "You are blocked! Please contact administrator.");
        loop.Client.SetErrorMessage(203, "Game is temporary stopped! Try after some time.");
        loop.Client.Connect(new ServerConfiguration("127.0.0.1", server.GamePort, GameLoop.Zone, Debug: false));
        // Login is sent on an open connection, so the connection event has to arrive first.
        await loop.WaitForAsync(ServerEventType.Connection);

        loop.Client.Login("", "", GameLoop.Zone, new ServerObject().PutUtfString("token", refusal == Refusal.ForeignToken ? "not-a-token" : account.IdToken));

        var error = await loop.WaitForAsync(ServerEventType.LoginError);
        Assert.Equal(code, error.ErrorCode);
        Assert.Equal(message, error.ErrorMessage);
        // A refusal must leave no trace of a login: no user of its own on the client and no login
        // event beside the error.
        Assert.Null(loop.Client.MySelf);
        Assert.DoesNotContain(loop.Events, e => e.Type == ServerEventType.Login);
    }

    [Fact]
    public async Task The_lag_monitor_pings_on_the_engine_clock_and_reports_the_mean_lag()
    {
        await using var server = await RunningServer.StartAsync();
        var account = await server.SignUpGuestAsync();
        using var loop = new GameLoop();
        await loop.LogInAsync(server.GamePort, account.IdToken);
        loop.Client.EnableLagMonitor(true, intervalSeconds: 5);
        var start = loop.EngineTime;
        // 499 frames of 0.01 seconds make 4.99, just short of the five-second interval, so no ping
        // is due yet.
        for (var i = 0; i < 499; i++)
        {
            loop.Frame(0.01f);
        }

        // Frames of one connection are answered in order: had a ping gone out by now, its answer would come first.
        loop.Client.SendExtensionRequest("control.chips", new ServerObject().PutUtfString("token", account.IdToken), loop.Client.LastJoinedRoom);
        await loop.WaitForResponseAsync("chips");
        Assert.DoesNotContain(loop.Events, e => e.Type == ServerEventType.PingPong);

        // Takes the engine's clock from 4.99 to about 5.01, past the interval; the range checked
        // below leaves a small margin above that.
        loop.Frame(0.02f);
        var first = await loop.WaitForAsync(ServerEventType.PingPong);
        Assert.InRange(loop.EngineTime - start, 5, 5.03);
        Assert.InRange(first.Lag, 0, 2000);
        // A single frame as long as the interval is enough to make the next ping due.
        loop.Frame(5);
        // Excluding the first report keeps the one already seen from being taken for the second.
        await loop.WaitForAsync(e => e.Type == ServerEventType.PingPong && e != first, "the second lag report");
        Assert.True(loop.AllOnMainThread);
    }

    /// <summary>A zone-level command that sends its parameters back.</summary>
    private sealed class EchoHandler : IExtensionHandler
    {
        public string Command => "echo";

        /// <summary>
        /// Echo requests carry no token among their parameters, so the command must not ask for
        /// one.
        /// </summary>
        public bool RequiresToken => false;

        public Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken)
        {
            // The answer is sent before the method returns, so requests handled one after another
            // are answered in that same order.
            request.Session.SendResponse("echo", request.Parameters);
            return Task.CompletedTask;
        }
    }
}
