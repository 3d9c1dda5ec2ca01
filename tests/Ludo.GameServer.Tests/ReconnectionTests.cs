/*
 * Cuts a client's connection and checks both ends of the grace period: a resume within it returns
 * the missed frames, and one after it is refused. Each test logs in a guest, keeps the resume
 * token, cuts the client, waits until the session has no connection and a running grace timer, and
 * only then moves server.Clock.
 */
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Testing;
using Ludo.Testing.Server;

namespace Ludo.GameServer.Tests;

public class ReconnectionTests
{
    /// <summary>
    /// The clock steps of 19.9, 20 and 30 seconds in the tests are chosen around this value and
    /// must change with it.
    /// </summary>
    private static readonly Dictionary<string, string?> s_grace = new() { ["GameServer:ReconnectGrace"] = "00:00:20" };

    [Fact]
    public async Task A_client_cut_off_mid_session_resumes_and_gets_every_frame_it_missed_in_order()
    {
        await using var server = await RunningServer.StartAsync(s_grace);
        var (client, account) = await server.LoginGuestAsync();
        var resumeToken = client.ResumeToken!;
        // Read before the request, so that the answer to it gets number seen + 1 and counts as
        // missed.
        var seen = client.LastSequence;
        // The answer reaches the socket but not the game before the cut: lost unless it is sent again.
        await client.RequestAsync("control.chips", new ServerObject().PutUtfString("token", account.IdToken));
        await Eventually.TrueAsync(() => client.Pending > 0, "the answer to arrive");
        client.Cut();
        await client.DisposeAsync();
        var session = server.Zone.FindSession(account.UserId)!;
        await Eventually.TrueAsync(() => session.Connection is null && session.GraceTimer is not null, "the server to start the grace period");
        for (var i = 1; i <= 3; i++)
        {
            // The session has no connection now, so it must number and keep these frames itself,
            // as seen + 2 to seen + 4.
            session.SendResponse("notification", new ServerObject().PutInt("n", i));
        }
        // A tenth of a second short of the grace period, so the session must still be there.
        server.Clock.Advance(TimeSpan.FromSeconds(19.9));

        await using var back = await server.ConnectAsync();
        await back.SendAsync(FrameKind.Resume, new ServerObject().PutUtfString(FrameKeys.ResumeToken, resumeToken).PutLong(FrameKeys.LastSequence, seen));

        var ok = await back.NextAsync();
        Assert.Equal(FrameKind.ResumeOk, ok.Kind);
        var chips = await back.NextAsync();
        Assert.Equal("chips", chips.Body.GetUtfString(FrameKeys.Command));
        Assert.Equal(seen + 1, chips.Body.GetLong(FrameKeys.Sequence));
        for (var i = 1; i <= 3; i++)
        {
            var missed = await back.NextAsync();
            // With seen at 5, the chips answer is 6 and the three notifications are 7, 8 and 9.
            Assert.Equal(seen + 1 + i, missed.Body.GetLong(FrameKeys.Sequence));
            Assert.Equal(i, missed.Body.GetServerObject(FrameKeys.Parameters)!.GetInt("n"));
        }
        // ResumeOk comes first but already names the last missed number: one answer and three
        // notifications make seen + 4.
        Assert.Equal(seen + 4, ok.Body.GetLong(FrameKeys.Sequence));
        await back.RequestAsync("control.chips", new ServerObject().PutUtfString("token", account.IdToken));
        Assert.Equal(1000, (await back.WaitForResponseAsync("chips")).GetInt("chips"));
        // This goes well past the 20 seconds, so a grace timer left running by the resume would
        // end the session here.
        server.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Same(session, server.Zone.FindSession(account.UserId));
    }

    [Fact]
    public async Task After_the_grace_period_the_user_is_logged_out_and_the_session_cannot_be_resumed()
    {
        await using var server = await RunningServer.StartAsync(s_grace);
        var (client, account) = await server.LoginGuestAsync();
        var resumeToken = client.ResumeToken!;
        var session = server.Zone.FindSession(account.UserId)!;
        client.Cut();
        await client.DisposeAsync();
        // The grace period's timer starts just after the connection is let go: the clock may only move once it runs.
        await Eventually.TrueAsync(() => session.Connection is null && session.GraceTimer is not null, "the server to start the grace period");

        server.Clock.Advance(TimeSpan.FromSeconds(20));

        // The logout goes on after the timer fires, so its end is polled for.
        await Eventually.TrueAsync(() => server.Zone.FindSession(account.UserId) is null, "the session to end");
        Assert.Empty(session.Rooms);
        await using var back = await server.ConnectAsync();
        await back.SendAsync(FrameKind.Resume, new ServerObject().PutUtfString(FrameKeys.ResumeToken, resumeToken).PutLong(FrameKeys.LastSequence, 3));
        Assert.Equal(FrameKind.ResumeError, (await back.NextAsync()).Kind);
        // The same connection can still log in after the refused resume, and rejoined is false
        // because the old session is gone.
        await back.LoginAsync(account.IdToken);
        Assert.False((await back.WaitForResponseAsync("room_joined")).GetBool("rejoined"));
    }
}
