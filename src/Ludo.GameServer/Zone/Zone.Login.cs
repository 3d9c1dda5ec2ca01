/*
 * Brings a connection into the zone, either by a fresh login or by resuming a session whose
 * connection was lost. A login passes its checks first and then, under the zone's lock, replaces
 * any earlier session of the same user, creates the new one and puts the user back in kept seats
 * and the lobby. A resume keeps the existing session, moves it to the new connection and replays
 * the frames the client missed. When that replay is impossible the session is ended and the client
 * must log in again.
 */
using Ludo.GameServer.Network;
using Ludo.GameServer.Store;
using Ludo.Protocol;
using Ludo.Protocol.Framing;

namespace Ludo.GameServer.Zone;

public sealed partial class Zone
{
    private const string RoomJoinedResponse = "room_joined";

    /// <summary>
    /// The checks that need only the settings and the request come before the awaited token check,
    /// so a request they refuse costs no verification. The first failing check sends its error and
    /// ends the attempt without touching any session.
    /// </summary>
    private async Task LoginAsync(ClientConnection connection, ServerObject body, CancellationToken cancellationToken)
    {
        var settings = _options.CurrentValue;
        if (body.GetUtfString(FrameKeys.Zone) != settings.Zone)
        {
            connection.Send(ZoneFrames.LoginError(LoginErrorCode.ZoneNotFound, "The zone does not exist."));
            return;
        }
        if (settings.Maintenance)
        {
            connection.Send(ZoneFrames.LoginError(LoginErrorCode.Maintenance, "Game is temporary stopped! Try after some time."));
            return;
        }
        if (!IsSupported(body.GetUtfString(FrameKeys.ClientVersion), settings.MinimumClientVersion))
        {
            connection.Send(ZoneFrames.LoginError(LoginErrorCode.OutdatedClient, "Download latest version to play the game!!"));
            return;
        }
        var token = body.GetServerObject(FrameKeys.Parameters)?.GetUtfString(TokenKey);
        var check = await _verifier.VerifyAsync(token, "zone login", cancellationToken).ConfigureAwait(false);
        if (check.Account is not { } account)
        {
            connection.Send(ZoneFrames.LoginError(LoginErrorCode.InvalidToken, $"The sign-in token is not valid ({check.Fault}); sign in again."));
            return;
        }
        // Any status other than these two falls through and may log in.
        switch (account.Status)
        {
            case AccountStatus.Banned:
                // An empty stored reason is replaced so that the sentence sent to the client still
                // reads whole.
                var reason = account.BanReason.Length > 0 ? account.BanReason : "banned player";
                _logger.LogInformation("Login refused for banned user {User}", account.Id);
                connection.Send(ZoneFrames.LoginError(LoginErrorCode.Banned, $"You are a {reason}, You can not play the game!!", reason));
                return;
            case AccountStatus.Blocked:
                _logger.LogInformation("Login refused for blocked user {User}", account.Id);
                connection.Send(ZoneFrames.LoginError(LoginErrorCode.Blocked, "You are blocked! Please contact administrator."));
                return;
        }
        lock (_gate)
        {
            // The token check was awaited outside the lock, so the connection may have gained a
            // session or begun closing meanwhile. Going on would give one connection two sessions,
            // or leave a new session on a dying connection.
            if (connection.Session is not null || connection.Closing.IsCancellationRequested)
            {
                return;
            }
            if (_sessions.TryGetValue(account.Id, out var earlier))
            {
                // One session per user: a new login takes over from the old connection.
                var old = earlier.Connection;
                // The connection is read into a local first, so it can still be closed whatever
                // ending the session does to it.
                EndSession(earlier, "logged in again");
                if (old is not null)
                {
                    old.Session = null;
                    old.Close("logged in from another connection");
                }
            }
            var session = new Session(account.Id, new ReplayLimits(settings.ReplayFrames, settings.ReplayBytesConnected, settings.ReplayBytesDetached));
            session.Variables.PutUtfString("displayName", account.DisplayName);
            _sessions[account.Id] = session;
            connection.Session = session;
            var resumeToken = NewResumeToken(session);
            // Attaching comes before the first send; without a connection the login answer would
            // only be kept in the replay buffer. Being the session's first frame, that answer gets
            // number 1.
            session.Attach(connection);
            session.Send(FrameKind.LoginOk, new ServerObject()
                .PutServerObject(FrameKeys.User, ZoneFrames.User(session))
                .PutUtfString(FrameKeys.Zone, settings.Zone)
                .PutUtfString(FrameKeys.ResumeToken, resumeToken));
            // The seats are collected before the lobby is joined, and the client hears whether it
            // has any before the frames describing those rooms arrive.
            var seats = RetakeSeats(session);
            JoinRoom(session, LobbyName);
            session.SendResponse(RoomJoinedResponse, new ServerObject().PutBool("rejoined", seats.Count > 0));
            foreach (var room in seats)
            {
                // The client builds the table again from the room as it stands.
                session.Send(FrameKind.RoomJoin, new ServerObject().PutServerObject(FrameKeys.Room, ZoneFrames.Room(room, session)));
            }
            _logger.LogInformation("User {User} logged in on connection {Connection}", account.Id, connection.Id);
            // Subscribers run while the zone's lock is held, so slow work in one holds up other
            // logins and resumes.
            LoggedIn?.Invoke(session);
        }
    }

    private void Resume(ClientConnection connection, ServerObject body)
    {
        var token = body.GetUtfString(FrameKeys.ResumeToken);
        var lastSeen = body.GetLong(FrameKeys.LastSequence);
        lock (_gate)
        {
            // Sessions are indexed by the token's hash, so the presented token is hashed before
            // the lookup. A session marked as ended is refused even if its entry is still found.
            if (token is null || !_byResumeToken.TryGetValue(HashOf(token), out var session) || session.Ended)
            {
                _logger.LogInformation("Resume refused on connection {Connection}: no such session", connection.Id);
                connection.Send(ZoneFrames.ResumeError("The session has ended; log in again."));
                return;
            }
            var old = session.Connection;
            if (old is not null)
            {
                // The old socket has not noticed yet that its peer is gone.
                session.Detach(old);
                old.Session = null;
                old.Close("resumed on another connection");
            }
            session.GraceTimer?.Dispose();
            session.Drops++;
            // The token is made before the replay because the welcome frame must carry it; the
            // client needs this new one for its next resume.
            var next = NewResumeToken(session);
            // With lastSeen 7 and latest 10, the client gets the welcome carrying 10, then frames
            // 8, 9 and 10. The result is false when any of those is no longer kept, or when
            // lastSeen is negative or above latest.
            var resumed = session.Resume(connection, lastSeen, latest => new Frame(FrameKind.ResumeOk, new ServerObject()
                .PutUtfString(FrameKeys.ResumeToken, next)
                .PutLong(FrameKeys.Sequence, latest)));
            if (!resumed)
            {
                EndSession(session, "missed more than is kept");
                connection.Send(ZoneFrames.ResumeError("Too much was missed; log in again."));
                return;
            }
            connection.Session = session;
            _logger.LogInformation("User {User} resumed on connection {Connection} after frame {Sequence}", session.UserId, connection.Id, lastSeen);
        }
    }

    /// <summary>
    /// Parts compare as numbers, so 1.10 passes a minimum of 1.9. A missing part ranks below zero,
    /// so 1.2 fails a minimum of 1.2.0. If either text is missing or does not parse, the client is
    /// refused.
    /// </summary>
    private static bool IsSupported(string? clientVersion, string minimum) =>
        Version.TryParse(clientVersion, out var version) && Version.TryParse(minimum, out var least) && version >= least;
}
