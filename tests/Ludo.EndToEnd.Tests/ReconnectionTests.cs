/*
 * Checks what becomes of a logged-in session when its connection ends: cut and resumed, away for
 * too long, sent away by the server, or closed by the game. GameLoop runs the client frame by
 * frame and records its events, while LoopbackProxy, where a test uses it, breaks the network
 * between client and server. Events reach the list only while frames run, so a test first causes
 * the break, then waits for an event, then asserts on the list and on the client's state.
 */
using System.Diagnostics;
using Ludo.Protocol;
using Ludo.Testing.Server;
using Platform.Network;

namespace Ludo.EndToEnd.Tests;

public class ReconnectionTests
{
    /// <summary>
    /// The attempts are many so that the grace period is the limit: 200 of them at 200 ms apart
    /// would last about 40 seconds, twice the grace.
    /// </summary>
    private static readonly TcpClientSettings s_quickRetries = new()
    {
        FirstRetryDelay = TimeSpan.FromMilliseconds(20),
        MaxRetryDelay = TimeSpan.FromMilliseconds(200),
        RetryAttempts = 200,
        ReconnectGrace = TimeSpan.FromSeconds(20),
    };

    [Fact]
    public async Task A_cut_network_is_retried_and_resumed_and_what_was_said_meanwhile_arrives_once_in_order()
    {
        await using var server = await RunningServer.StartAsync();
        var account = await server.SignUpGuestAsync();
        await using var network = new LoopbackProxy(server.GamePort);
        using var loop = new GameLoop(s_quickRetries);
        await loop.LogInAsync(network.Port, account.IdToken);
        var me = loop.Client.MySelf;
        var session = server.Zone.FindSession(account.UserId)!;

        // Once this returns the port is closed, so the three notifications below cannot reach the
        // client before the test restores it. Sent any earlier, they could arrive over the old
        // connection and prove nothing about the resume.
        await network.CutAsync();
        for (var n = 1; n <= 3; n++)
        {
            session.SendResponse("notification", new ServerObject().PutInt("n", n));
        }
        var retry = await loop.WaitForAsync(ServerEventType.ConnectionRetry);
        Assert.False(loop.Client.IsConnected);
        network.Restore();

        var resume = await loop.WaitForAsync(ServerEventType.ConnectionResume);
        // Waiting for the last number means the earlier ones must be in the list by now; a lost,
        // repeated or reordered one makes the comparison with 1, 2, 3 fail.
        await loop.WaitForResponseAsync("notification", parameters => parameters.GetInt("n") == 3);
        var notifications = loop.Events.Where(e => e.Command == "notification").ToList();
        Assert.Equal([1, 2, 3], notifications.Select(e => e.Parameters!.GetInt("n")));
        Assert.True(loop.IndexOf(retry) < loop.IndexOf(resume) && loop.IndexOf(resume) < loop.IndexOf(notifications[0]));
        Assert.DoesNotContain(loop.Events, e => e.Type == ServerEventType.ConnectionLost);
        Assert.True(loop.Client.IsConnected);
        // The same object, not an equal one: a resume keeps the player and the room, where a new
        // login would build them again.
        Assert.Same(me, loop.Client.MySelf);
        Assert.Equal("The Lobby", loop.Client.LastJoinedRoom?.Name);
        // One connection for the login and one for the resume. Attempts made while the port was
        // closed never reached the relay and are not counted.
        Assert.Equal(2, network.Accepted);

        // A request and its answer show that the resumed connection works in both directions, and
        // the session check that the server kept its own object too.
        loop.Client.SendExtensionRequest("control.chips", new ServerObject().PutUtfString("token", account.IdToken), loop.Client.LastJoinedRoom);
        Assert.Equal(1000, (await loop.WaitForResponseAsync("chips")).Parameters!.GetInt("chips"));
        Assert.Same(session, server.Zone.FindSession(account.UserId));
        Assert.True(loop.AllOnMainThread);
    }

    [Fact]
    public async Task A_server_that_stays_away_past_the_grace_period_is_reported_lost_and_the_zone_state_is_dropped()
    {
        var grace = TimeSpan.FromSeconds(1.5);
        await using var server = await RunningServer.StartAsync();
        await using var network = new LoopbackProxy(server.GamePort);
        var account = await server.SignUpGuestAsync();
        using var loop = new GameLoop(s_quickRetries with { ReconnectGrace = grace });
        await loop.LogInAsync(network.Port, account.IdToken);
        // Started before the break and read after the loss is dispatched, so the measured time can
        // only be longer than the client's own wait, and a slow machine cannot fail the check
        // against the grace.
        var away = Stopwatch.StartNew();

        // The address stays held but answers nobody, and the server behind it stops, cancelled at once so that it
        // drops its connections instead of waiting for them to end.
        network.Refuse();
        await server.App.StopAsync(new CancellationToken(canceled: true));

        var lost = await loop.WaitForAsync(ServerEventType.ConnectionLost);
        Assert.True(away.Elapsed >= grace, $"lost after {away.Elapsed}: {lost.Reason}");
        Assert.False(string.IsNullOrEmpty(lost.Reason));
        var retry = Assert.Single(loop.Events, e => e.Type == ServerEventType.ConnectionRetry);
        Assert.True(loop.IndexOf(retry) < loop.IndexOf(lost));
        Assert.DoesNotContain(loop.Events, e => e.Type == ServerEventType.ConnectionResume);
        Assert.False(loop.Client.IsConnected);
        Assert.Null(loop.Client.MySelf);
        Assert.Empty(loop.Client.JoinedRooms);
    }

    [Fact]
    public async Task A_client_the_server_sends_away_is_lost_with_the_reason_and_does_not_retry()
    {
        await using var server = await RunningServer.StartAsync();
        var account = await server.SignUpGuestAsync();
        using var loop = new GameLoop(s_quickRetries);
        await loop.LogInAsync(server.GamePort, account.IdToken);

        // This login goes straight to the server with the same account, which makes the server end
        // the loop's session and give the reason.
        await using var elsewhere = await server.ConnectAsync();
        await elsewhere.LoginAsync(account.IdToken);

        var lost = await loop.WaitForAsync(ServerEventType.ConnectionLost);
        Assert.Equal("logged in from another connection", lost.Reason);
        Assert.DoesNotContain(loop.Events, e => e.Type == ServerEventType.ConnectionRetry);
    }

    [Fact]
    public async Task A_disconnect_asked_by_the_game_logs_out_and_never_retries_and_the_client_can_connect_again()
    {
        await using var server = await RunningServer.StartAsync();
        var account = await server.SignUpGuestAsync();
        await using var network = new LoopbackProxy(server.GamePort);
        // With a first delay of 1 ms, a retry wrongly started by the disconnect would run almost
        // at once and show up in the checks below.
        using var loop = new GameLoop(s_quickRetries with { FirstRetryDelay = TimeSpan.FromMilliseconds(1) });
        await loop.LogInAsync(network.Port, account.IdToken);

        loop.Client.Disconnect();

        // No frame has run since Disconnect, so the state must be cleared within that call.
        Assert.False(loop.Client.IsConnected);
        Assert.Null(loop.Client.MySelf);
        // The next login waits until the server has ended the old session; otherwise the two could
        // overlap. The logged reason also tells a logout from a dropped connection.
        await server.Logs.WaitForAsync($"User {account.UserId} logged out of the zone: logged out");
        var before = loop.Events.Count;
        await loop.LogInAsync(network.Port, account.IdToken);
        // The list must match exactly, so a retry, resume or loss dispatched during the second
        // login would fail it. It ends with the "room_joined" response, at which LogInAsync
        // returns.
        Assert.Equal(
            [ServerEventType.Connection, ServerEventType.Login, ServerEventType.RoomJoin, ServerEventType.ExtensionResponse],
            loop.Events.Skip(before).Select(e => e.Type));
        Assert.Equal(2, network.Accepted);
        Assert.DoesNotContain(server.Logs.Lines, line => line.Contains("Resume refused", StringComparison.Ordinal));
    }
}
