using System.Collections.Concurrent;
using Ludo.Protocol;
using Platform.Network;

namespace Ludo.Client.Tests.Server;

/// <summary>
/// A game server client without a network, for tests. It behaves as the client library does towards the
/// game: what the "server" says is queued and reaches the listeners only in <see cref="ProcessEvents"/>;
/// rooms, users and their variables are the client's copies. Tests play the server through
/// <see cref="Raise"/>, <see cref="AddRoom"/> and <see cref="Join"/>, and read what the game sent in
/// <see cref="Requests"/>.
/// </summary>
public sealed class InMemoryGameServerClient : IGameServerClient
{
    private readonly Dictionary<ServerEventType, List<Action<ServerEvent>>> _listeners = [];
    private readonly ConcurrentQueue<ServerEvent> _queue = new();
    private readonly List<InMemoryRoom> _rooms = [];
    private readonly List<InMemoryRoom> _joined = [];
    private readonly Dictionary<short, string> _errorMessages = [];

    public bool IsConnected { get; private set; }

    public string Version => "in-memory 1.0";

    public string ConnectionMode => "InMemory";

    public string? Zone { get; private set; }

    public ServerConfiguration? Configuration { get; private set; }

    public IReadOnlyList<IServerRoom> JoinedRooms => _joined;

    public IServerRoom? LastJoinedRoom => _joined.Count > 0 ? _joined[^1] : null;

    public IServerUser? MySelf { get; private set; }

    public List<ExtensionRequest> Requests { get; } = [];

    public List<(string UserName, string Password, string Zone, ServerObject Parameters)> Logins { get; } = [];

    public List<string> SubscribedGroups { get; } = [];

    public List<IReadOnlyList<UserVariable>> UserVariableRequests { get; } = [];

    public List<IServerRoom> LeftRooms { get; } = [];

    public (bool Enabled, int IntervalSeconds, int QueueSize)? LagMonitor { get; private set; }

    public int PendingEvents => _queue.Count;

    public int ListenerCount => _listeners.Values.Sum(list => list.Count);

    public bool Disconnected { get; private set; }

    public IReadOnlyDictionary<short, string> ErrorMessages => _errorMessages;

    /// <summary>When set, every login is refused with this code, its text taken from the error table as the library does.</summary>
    public (short Code, string[] Arguments)? LoginRefusal { get; set; }

    public int ConnectCount { get; private set; }

    /// <summary>False makes every connection attempt answer with failure, as for a server that is not there.</summary>
    public bool Reachable { get; set; } = true;

    public void Connect(ServerConfiguration configuration)
    {
        ConnectCount++;
        Configuration = configuration;
        Zone = configuration.Zone;
        IsConnected = Reachable;
        Raise(new ServerEvent(ServerEventType.Connection) { Success = Reachable });
    }

    public void Disconnect()
    {
        if (!IsConnected)
        {
            return;
        }
        IsConnected = false;
        Disconnected = true;
    }

    public void Login(string userName, string password, string zone, ServerObject parameters)
    {
        Logins.Add((userName, password, zone, parameters));
        if (LoginRefusal is { } refusal)
        {
            var text = _errorMessages.TryGetValue(refusal.Code, out var format) ? string.Format(System.Globalization.CultureInfo.InvariantCulture, format, refusal.Arguments) : $"Error {refusal.Code}";
            Raise(new ServerEvent(ServerEventType.LoginError) { ErrorCode = refusal.Code, ErrorMessage = text });
            return;
        }
        var me = new InMemoryUser(userName.Length > 0 ? userName : "guest", isItMe: true);
        MySelf = me;
        Raise(new ServerEvent(ServerEventType.Login) { User = me });
    }

    public void SubscribeRoomGroup(string groupId) => SubscribedGroups.Add(groupId);

    public void AddEventListener(ServerEventType type, Action<ServerEvent> listener)
    {
        if (!_listeners.TryGetValue(type, out var list))
        {
            _listeners[type] = list = [];
        }
        list.Add(listener);
    }

    public void RemoveAllEventListeners() => _listeners.Clear();

    /// <summary>
    /// Dispatches the events queued before this call; events raised by a listener wait for the next call.
    /// A listener that throws stops the dispatch, and the events after it stay queued.
    /// </summary>
    public void ProcessEvents()
    {
        for (var pending = _queue.Count; pending > 0 && _queue.TryDequeue(out var serverEvent); pending--)
        {
            if (_listeners.TryGetValue(serverEvent.Type, out var list))
            {
                foreach (var listener in list.ToArray())
                {
                    listener(serverEvent);
                }
            }
        }
    }

    public void EnableLagMonitor(bool enabled, int intervalSeconds = 5, int queueSize = 10) =>
        LagMonitor = (enabled, intervalSeconds, queueSize);

    public IServerRoom? GetRoomByName(string name) => _rooms.FirstOrDefault(room => room.Name == name);

    public void SendExtensionRequest(string command, ServerObject parameters, IServerRoom? room = null) =>
        Requests.Add(new ExtensionRequest(command, parameters, room));

    public void SetUserVariables(IReadOnlyList<UserVariable> variables) => UserVariableRequests.Add(variables);

    public void LeaveRoom(IServerRoom room)
    {
        LeftRooms.Add(room);
        if (room is InMemoryRoom known)
        {
            known.IsJoined = false;
            _joined.Remove(known);
        }
    }

    public void SetErrorMessage(short code, string text) => _errorMessages[code] = text;

    /// <summary>The library gives the connection up after its retries: it is down and the loss is queued.</summary>
    public void Lose(string reason)
    {
        IsConnected = false;
        Raise(new ServerEvent(ServerEventType.ConnectionLost) { Reason = reason });
    }

    /// <summary>The server queues an event; it reaches the listeners at the next dispatch.</summary>
    public void Raise(ServerEvent serverEvent) => _queue.Enqueue(serverEvent);

    /// <summary>A room the client knows of (through a subscribed group), not joined.</summary>
    public InMemoryRoom AddRoom(string name)
    {
        var room = new InMemoryRoom(name);
        _rooms.Add(room);
        return room;
    }

    /// <summary>The server puts the local user into <paramref name="room"/>; with <paramref name="announce"/> the join event is queued.</summary>
    public InMemoryRoom Join(InMemoryRoom room, bool announce = true)
    {
        room.IsJoined = true;
        _joined.Remove(room);
        _joined.Add(room);
        if (announce)
        {
            Raise(new ServerEvent(ServerEventType.RoomJoin) { Room = room });
        }
        return room;
    }

    public void SignIn(string userName) => MySelf = new InMemoryUser(userName, isItMe: true);

    public sealed record ExtensionRequest(string Command, ServerObject Parameters, IServerRoom? Room);
}
