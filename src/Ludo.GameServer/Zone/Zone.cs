using System.Security.Cryptography;
using System.Text;
using Ludo.GameServer.Auth;
using Ludo.GameServer.Hosting;
using Ludo.GameServer.Network;
using Ludo.GameServer.Store;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Microsoft.Extensions.Options;
using Microsoft.IdentityModel.Tokens;

namespace Ludo.GameServer.Zone;

/// <summary>
/// The game's zone: who is logged in, the rooms and their users, and the dispatch of every frame a client
/// sends. Its state is guarded by one lock, held only to change state and queue frames: frames are encoded
/// outside it, once for all their recipients, and the slow parts (token checks, the store) run outside it too.
/// </summary>
public sealed partial class Zone
{
    public const string LobbyName = "The Lobby";
    public const string LobbyGroup = "lobby";
    private const string TokenKey = "token";
    private const int MaxGroups = 16;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Session> _sessions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Session> _byResumeToken = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IExtensionHandler> _zoneHandlers;
    private readonly TokenVerifier _verifier;
    private readonly Economy.OwnedCharacters _characters;
    private readonly IOptionsMonitor<GameServerOptions> _options;
    private readonly TimeProvider _time;
    private readonly Metrics.ServerMetrics _metrics;
    private readonly ILogger<Zone> _logger;

    public Zone(
        TokenVerifier verifier,
        IEnumerable<IExtensionHandler> zoneHandlers,
        LobbyExtension lobby,
        Economy.OwnedCharacters characters,
        IOptionsMonitor<GameServerOptions> options,
        TimeProvider time,
        Metrics.ServerMetrics metrics,
        ILogger<Zone> logger)
    {
        _verifier = verifier;
        _characters = characters;
        _zoneHandlers = zoneHandlers.ToDictionary(handler => handler.Command, StringComparer.Ordinal);
        _options = options;
        _time = time;
        _metrics = metrics;
        _logger = logger;
        Lobby = new Room(LobbyName, LobbyGroup, int.MaxValue, announcesUsers: false, lobby);
        AddRoom(Lobby);
    }

    /// <summary>The room every logged-in user stands in, where lobby commands and balance pushes go.</summary>
    public Room Lobby { get; }

    public string Name => _options.CurrentValue.Zone;

    public Session? FindSession(string userId)
    {
        lock (_gate)
        {
            return _sessions.GetValueOrDefault(userId);
        }
    }

    public void AddRoom(Room room)
    {
        lock (_gate)
        {
            _rooms.Add(room.Name, room);
        }
    }

    /// <summary>Puts the user into the room, tells it the room's state and tells the room's users.</summary>
    public RoomJoinErrorCode? JoinRoom(Session session, string roomName)
    {
        lock (_gate)
        {
            var error = !_rooms.TryGetValue(roomName, out var room) ? RoomJoinErrorCode.RoomNotFound
                : room.Users.Contains(session) ? RoomJoinErrorCode.AlreadyJoined
                : room.Users.Count >= room.MaxUsers ? RoomJoinErrorCode.RoomFull
                : (RoomJoinErrorCode?)null;
            if (error is { } code)
            {
                session.Send(FrameKind.RoomJoinError, new ServerObject()
                    .PutInt(FrameKeys.Code, (int)code)
                    .PutUtfString(FrameKeys.Message, code.ToString())
                    .PutUtfString(FrameKeys.Room, roomName));
                return code;
            }
            if (room!.AnnouncesUsers && room.Users.Count > 0)
            {
                var entered = new SharedFrame(FrameKind.UserEnterRoom, new ServerObject().PutUtfString(FrameKeys.Room, room.Name).PutServerObject(FrameKeys.User, ZoneFrames.User(session)));
                foreach (var other in room.Users)
                {
                    other.Send(entered);
                }
            }
            room.Users.Add(session);
            session.Rooms.Add(room);
            session.Send(FrameKind.RoomJoin, new ServerObject().PutServerObject(FrameKeys.Room, ZoneFrames.Room(room, session)));
            return null;
        }
    }

    /// <summary>Takes the user out of the room and tells it and, where the room announces users, the others.</summary>
    public void LeaveRoom(Session session, Room room)
    {
        lock (_gate)
        {
            if (!room.Users.Remove(session))
            {
                return;
            }
            session.Rooms.Remove(room);
            var exit = new SharedFrame(FrameKind.UserExitRoom, new ServerObject().PutUtfString(FrameKeys.Room, room.Name).PutUtfString(FrameKeys.User, session.UserId));
            session.Send(exit);
            if (room.AnnouncesUsers)
            {
                foreach (var other in room.Users)
                {
                    other.Send(exit);
                }
            }
        }
    }

    /// <summary>Publishes changed variables of a user to the user and to the users of its rooms that announce users.</summary>
    public void PublishUserVariables(Session session, ServerObject changed)
    {
        var update = ZoneFrames.UserVariables(session.UserId, changed);
        lock (_gate)
        {
            session.Send(update);
            var told = new HashSet<Session> { session };
            foreach (var room in session.Rooms.Where(room => room.AnnouncesUsers))
            {
                foreach (var other in room.Users.Where(told.Add))
                {
                    other.Send(update);
                }
            }
        }
    }

    /// <summary>Handles one frame of a connection; frames of one connection arrive one after another.</summary>
    internal Task HandleAsync(ClientConnection connection, Frame frame, CancellationToken cancellationToken)
    {
        if (frame.Kind == FrameKind.Ping)
        {
            connection.Send(new Frame(FrameKind.Pong, frame.Body));
            return Task.CompletedTask;
        }
        var session = connection.Session;
        if (session is null)
        {
            switch (frame.Kind)
            {
                case FrameKind.Login:
                    return LoginAsync(connection, frame.Body, cancellationToken);
                case FrameKind.Resume:
                    Resume(connection, frame.Body);
                    return Task.CompletedTask;
                default:
                    connection.Close("log in first");
                    return Task.CompletedTask;
            }
        }
        switch (frame.Kind)
        {
            case FrameKind.ExtensionRequest:
                return ExtensionRequestAsync(session, frame.Body, cancellationToken);
            case FrameKind.SubscribeRoomGroup:
                SubscribeRoomGroup(session, frame.Body.GetUtfString(FrameKeys.Group));
                break;
            case FrameKind.SetUserVariables:
                return SetUserVariablesAsync(session, frame.Body.GetServerObject(FrameKeys.Variables), cancellationToken);
            case FrameKind.LeaveRoom:
                LeaveRoomByRequest(session, frame.Body.GetUtfString(FrameKeys.Room));
                break;
            case FrameKind.Logout:
                lock (_gate)
                {
                    // Logging out on purpose is leaving: the seat is not kept for a comeback.
                    EndSession(session, "logged out", keepSeats: false);
                }
                connection.Close("logged out");
                break;
            default:
                connection.Close($"{frame.Kind} is not expected after login");
                break;
        }
        return Task.CompletedTask;
    }

    /// <summary>The connection is gone: its session, if it still has it, waits for a resume until the grace period ends.</summary>
    internal void OnConnectionClosed(ClientConnection connection)
    {
        lock (_gate)
        {
            var session = connection.Session;
            if (session is null || session.Ended || !session.Detach(connection))
            {
                return;
            }
            var drop = ++session.Drops;
            var grace = _options.CurrentValue.ReconnectGrace;
            session.GraceTimer = _time.CreateTimer(_ => ExpireGrace(session, drop), null, grace, Timeout.InfiniteTimeSpan);
            _logger.LogInformation("User {User} dropped; keeping the session for {Grace}", session.UserId, grace);
        }
    }

    private void ExpireGrace(Session session, int drop)
    {
        lock (_gate)
        {
            if (!session.Ended && session.Drops == drop && session.Connection is null)
            {
                EndSession(session, "did not come back in time");
            }
        }
    }

    /// <summary>
    /// Logs the user out of the zone: out of every room, its session forgotten. Call under the lock.
    /// </summary>
    /// <param name="keepSeats">Whether a room that keeps a player's seat while a hand runs keeps it for this user.</param>
    private void EndSession(Session session, string reason, bool keepSeats = true)
    {
        if (session.Ended)
        {
            return;
        }
        foreach (var room in session.Rooms.ToArray())
        {
            if (keepSeats && KeepsSeat(room, session))
            {
                _heldSeats[session.UserId] = session;
                continue;
            }
            LeaveRoom(session, room);
            TellGone(room, session.UserId);
        }
        session.Ended = true;
        session.GraceTimer?.Dispose();
        _sessions.Remove(session.UserId);
        _byResumeToken.Remove(session.ResumeTokenHash);
        _logger.LogInformation("User {User} logged out of the zone: {Reason}", session.UserId, reason);
    }

    private string NewResumeToken(Session session)
    {
        _byResumeToken.Remove(session.ResumeTokenHash);
        var token = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));
        session.ResumeTokenHash = HashOf(token);
        _byResumeToken[session.ResumeTokenHash] = session;
        return token;
    }

    private static string HashOf(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
