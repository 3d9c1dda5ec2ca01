using Ludo.GameServer.Network;
using Ludo.Protocol;
using Ludo.Protocol.Framing;

namespace Ludo.GameServer.Zone;

/// <summary>
/// A logged-in user of the zone. It outlives its connection for the reconnection grace period: what is sent
/// meanwhile is numbered and kept, and a client that resumes gets it in order.
/// </summary>
/// <remarks>Membership (rooms, groups, variables) is guarded by the zone's lock; sending by the session's own.</remarks>
public sealed class Session
{
    private readonly Lock _send = new();
    private readonly ReplayBuffer _replay;
    private long _sequence;

    internal Session(string userId, ReplayLimits replayLimits)
    {
        UserId = userId;
        _replay = new ReplayBuffer(replayLimits);
    }

    /// <summary>The user's name at the game server (the account id); unique among players.</summary>
    public string UserId { get; }

    public ServerObject Variables { get; } = new();

    public List<Room> Rooms { get; } = [];

    internal HashSet<string> Groups { get; } = [];

    internal Auth.TokenMemo Tokens { get; } = new();

    internal string ResumeTokenHash { get; set; } = "";

    internal ITimer? GraceTimer { get; set; }

    internal int Drops { get; set; }

    internal bool Ended { get; set; }

    internal ClientConnection? Connection
    {
        get
        {
            lock (_send)
            {
                return field;
            }
        }
        private set;
    }

    /// <summary>Encodes, numbers, keeps and sends one frame; while the session has no connection it is only kept.</summary>
    public void Send(FrameKind kind, ServerObject body) => Send(new SharedFrame(kind, body));

    /// <summary>Numbers, keeps and sends a frame encoded once for every recipient.</summary>
    public void Send(SharedFrame frame)
    {
        lock (_send)
        {
            var sequence = ++_sequence;
            var outgoing = new OutgoingFrame(frame, sequence);
            var connection = Connection;
            _replay.Add(sequence, outgoing, connected: connection is not null);
            connection?.TrySend(outgoing);
        }
    }

    public void SendResponse(string command, ServerObject parameters, Room? room = null) => Send(ZoneFrames.Response(command, parameters, room));

    internal void Attach(ClientConnection connection)
    {
        lock (_send)
        {
            Connection = connection;
        }
    }

    /// <summary>
    /// Puts the session on <paramref name="connection"/>: first <paramref name="welcome"/>, then every frame after
    /// <paramref name="lastSeen"/>, then whatever comes next.
    /// </summary>
    /// <returns>False, and nothing sent, when frames the client missed are no longer kept.</returns>
    internal bool Resume(ClientConnection connection, long lastSeen, Func<long, Frame> welcome)
    {
        lock (_send)
        {
            var missed = _replay.After(lastSeen, _sequence);
            if (missed is null)
            {
                return false;
            }
            connection.Send(welcome(_sequence));
            foreach (var frame in missed)
            {
                connection.TrySend(frame);
            }
            Connection = connection;
            return true;
        }
    }

    /// <returns>True when <paramref name="connection"/> was the session's connection and is no longer.</returns>
    internal bool Detach(ClientConnection connection)
    {
        lock (_send)
        {
            if (Connection != connection)
            {
                return false;
            }
            Connection = null;
            return true;
        }
    }
}
