/*
 * Checks how a client holding a list of gateways moves from one to the next, both at the first
 * connect and after a live session is cut. The tests run real servers, put LoopbackProxy relays in
 * front of them and log in through GameLoop, whose frames dispatch the client's events. The client
 * moves Current on the same ServerGateways object that the test holds, so the test can read where
 * it went. The relays' counts show how many connections reached each gateway, and the loop's event
 * list shows what the game was told and in which order.
 */
using System.Net;
using System.Net.Sockets;
using Ludo.Testing.Server;
using Platform.Network;

namespace Ludo.EndToEnd.Tests;

/// <summary>The client library given two gateways, each a real server behind a relay the test can take away.</summary>
public class GatewayFailoverTests
{
    /// <summary>
    /// With two gateways, three attempts at one leave three of the six for the other. Waits of at
    /// most 200 ms add up to about 1.2 seconds over six attempts, far inside the 20 second grace,
    /// so the count of attempts ends a retry here and not the clock.
    /// </summary>
    private static readonly TcpClientSettings s_quickRetries = new()
    {
        FirstRetryDelay = TimeSpan.FromMilliseconds(20),
        MaxRetryDelay = TimeSpan.FromMilliseconds(200),
        RetryAttempts = 6,
        AttemptsPerGateway = 3,
        ReconnectGrace = TimeSpan.FromSeconds(20),
    };

    [Fact]
    public async Task A_first_gateway_that_refuses_the_connection_is_passed_over_for_the_next()
    {
        await using var server = await RunningServer.StartAsync();
        // Bound but not listening: every connection to it is refused, and no other test can take the port meanwhile.
        using var down = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        down.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        await using var up = new LoopbackProxy(server.GamePort);
        var gateways = new ServerGateways([new ServerGateway("127.0.0.1", ((IPEndPoint)down.LocalEndPoint!).Port), new ServerGateway("127.0.0.1", up.Port)]);
        var account = await server.SignUpGuestAsync();
        using var loop = new GameLoop(s_quickRetries);

        await loop.LogInAsync(Configuration(gateways), account.IdToken);

        Assert.Equal(up.Port, gateways.Current.Port);
        Assert.Equal(1, up.Accepted);
        Assert.Equal(account.UserId, loop.Client.MySelf?.Name);
        // The refused attempt is not reported to the game: the one Connection event is the success
        // that LogInAsync waited for.
        Assert.Single(loop.Events, e => e.Type == ServerEventType.Connection);
    }

    [Fact]
    public async Task A_gateway_that_stops_answering_is_left_for_the_next_whose_refusal_of_the_session_ends_it_and_the_next_login_goes_there()
    {
        await using var first = await RunningServer.StartAsync();
        await using var second = await RunningServer.StartAsync();
        await using var firstGateway = new LoopbackProxy(first.GamePort);
        await using var secondGateway = new LoopbackProxy(second.GamePort);
        var gateways = Gateways(firstGateway, secondGateway);
        using var loop = new GameLoop(s_quickRetries);
        await loop.LogInAsync(Configuration(gateways), (await first.SignUpGuestAsync()).IdToken);

        firstGateway.Refuse();

        var lost = await loop.WaitForAsync(ServerEventType.ConnectionLost);
        // The second server never held this session: it says so, and the game logs in again, there.
        Assert.Equal("The session has ended; log in again.", lost.Reason);
        Assert.Equal(secondGateway.Port, gateways.Current.Port);
        // Attempts one to three are reset by the first relay, and the fourth goes to the second
        // relay, which passes it on to its server.
        Assert.Equal(s_quickRetries.AttemptsPerGateway, firstGateway.Refused);
        Assert.Equal(1, secondGateway.Accepted);
        // One retry event stands for the whole run of attempts, not one for each.
        var retry = Assert.Single(loop.Events, e => e.Type == ServerEventType.ConnectionRetry);
        Assert.True(loop.IndexOf(retry) < loop.IndexOf(lost));

        var account = await second.SignUpGuestAsync("Ravi");
        await loop.LogInAsync(Configuration(gateways), account.IdToken);

        Assert.Equal(account.UserId, loop.Client.MySelf?.Name);
        // The first relay still refuses, so a login that tried it again would have raised its
        // count above three.
        Assert.Equal((1, s_quickRetries.AttemptsPerGateway), (firstGateway.Accepted, firstGateway.Refused));
        // One connection carried the refused resume, the other this login.
        Assert.Equal(2, secondGateway.Accepted);
    }

    [Fact]
    public async Task Gateways_that_all_stop_answering_are_each_tried_in_turn_until_the_attempts_run_out()
    {
        await using var server = await RunningServer.StartAsync();
        await using var firstGateway = new LoopbackProxy(server.GamePort);
        await using var secondGateway = new LoopbackProxy(server.GamePort);
        var gateways = Gateways(firstGateway, secondGateway);
        using var loop = new GameLoop(s_quickRetries with { AttemptsPerGateway = 2 });
        await loop.LogInAsync(Configuration(gateways), (await server.SignUpGuestAsync()).IdToken);

        firstGateway.Refuse();
        secondGateway.Refuse();

        var lost = await loop.WaitForAsync(ServerEventType.ConnectionLost);
        Assert.StartsWith("The server could not be reached again", lost.Reason, StringComparison.Ordinal);
        // Six attempts, two at a time: first, second, first again.
        Assert.Equal((4, 2), (firstGateway.Refused, secondGateway.Refused));
        // The sixth attempt is the second in a row at the first gateway, so Current has moved on
        // once more although no attempt is left to use it.
        Assert.Equal(secondGateway.Port, gateways.Current.Port);
        Assert.DoesNotContain(loop.Events, e => e.Type == ServerEventType.ConnectionResume);
    }

    private static ServerGateways Gateways(LoopbackProxy first, LoopbackProxy second) =>
        new([new ServerGateway("127.0.0.1", first.Port), new ServerGateway("127.0.0.1", second.Port)]);

    /// <summary>
    /// Host and port are read from Current at the time of the call, so a login that should follow a
    /// failover needs a configuration built after it.
    /// </summary>
    private static ServerConfiguration Configuration(ServerGateways gateways) =>
        new(gateways.Current.Host, gateways.Current.Port, GameLoop.Zone, Debug: true) { Gateways = gateways };
}
