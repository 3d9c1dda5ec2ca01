/*
 * Connects a ConnectionRunner, which receives the writing end of a bounded queue, with a ZoneState
 * and a table of listeners. Connect starts a runner under a new generation number; ProcessEvents
 * drains the queue, lets ZoneState turn frames into events and calls the listeners. Requests go
 * the other way: a public method builds a ServerObject body and Send hands it to the current
 * runner. Listeners, zone state and generation have no lock, so calls that touch them belong on
 * the thread that runs ProcessEvents.
 */
using System.Threading.Channels;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Microsoft.Extensions.Logging;
using Platform.Logging;

namespace Platform.Network;

/// <summary>
/// The game server's client over TCP. The network side only queues what arrives; <see cref="ProcessEvents"/>,
/// called once per frame on the main thread, applies each frame to the rooms and users and hands its event to
/// the listeners. The lag monitor pings on the engine clock from the same call. A broken socket is restored
/// by the library itself: retry, then resume with what was missed, or lost when the grace period passes.
/// </summary>
public sealed class TcpGameServerClient : IGameServerClient
{
    private readonly EngineClock _clock;
    private readonly TcpClientSettings _settings;
    private readonly ILogger _logger;
    private readonly Channel<Inbound> _inbound;
    private readonly Dictionary<ServerEventType, List<Action<ServerEvent>>> _listeners = [];
    private readonly ErrorMessageTable _errors = new();
    private readonly ZoneState _zone;
    private readonly LagAverage _lag = new();
    private ConnectionRunner? _runner;
    /// <summary>
    /// Raised by both Connect and Disconnect. After a first Connect it is 1 and after Disconnect 2,
    /// so entries still queued with 1 no longer match.
    /// </summary>
    private int _generation;
    private bool _lagMonitorOn;
    private double _lagInterval = 5;
    private double _nextPing;

    /// <param name="clock">The engine clock that paces the lag monitor.</param>
    public TcpGameServerClient(EngineClock clock, TcpClientSettings? settings = null, ILogger? logger = null)
    {
        _clock = clock;
        _settings = settings ?? new TcpClientSettings();
        _logger = logger ?? Log.Factory.CreateLogger<TcpGameServerClient>();
        _zone = new ZoneState(_errors);
        // With Wait, a full queue holds back an asynchronous write instead of dropping an entry.
        // SingleReader is a promise that reads never overlap; ProcessEvents is the one place that
        // reads.
        _inbound = Channel.CreateBounded<Inbound>(new BoundedChannelOptions(_settings.IncomingQueueEvents)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
    }

    public bool IsConnected => _runner?.IsConnected ?? false;

    public string Version => "Ludo TCP client 1.0";

    public string ConnectionMode => "Socket";

    public string? Zone { get; private set; }

    public IReadOnlyList<IServerRoom> JoinedRooms => _zone.JoinedRooms;

    public IServerRoom? LastJoinedRoom => _zone.LastJoinedRoom;

    public IServerUser? MySelf => _zone.MySelf;

    public void Connect(ServerConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        // A runner that has not finished blocks a second Connect, so two runners never feed the
        // queue under the current generation.
        if (_runner is { IsFinished: false })
        {
            _logger.LogWarning("Connect ignored: the client is already connected or connecting");
            return;
        }
        // The number must rise before the runner is built, because the runner is given it to mark
        // its entries. Clearing the zone keeps rooms and users of an earlier connection out of the
        // new one.
        _generation++;
        _zone.Clear();
        Zone = configuration.Zone;
        _runner = new ConnectionRunner(configuration, _settings, _generation, _inbound.Writer, _lag, _logger);
        _runner.Start();
    }

    public void Disconnect()
    {
        if (_runner is not { IsFinished: false } runner)
        {
            return;
        }
        // What is still queued belongs to the connection being closed; the next dispatch drops it.
        _generation++;
        runner.Stop();
        // Only the zone state is emptied: Zone keeps the name from the last Connect, and the
        // stopped runner stays in the field until the next Connect replaces it.
        _zone.Clear();
    }

    /// <summary>
    /// Only queues the request; the outcome arrives as a LoginOk or LoginError frame in a later
    /// ProcessEvents. The zone sent is the argument, not the Zone property.
    /// </summary>
    public void Login(string userName, string password, string zone, ServerObject parameters) =>
        Send(FrameKind.Login, new ServerObject()
            .PutUtfString(FrameKeys.Zone, zone)
            .PutUtfString(FrameKeys.UserName, userName)
            .PutUtfString(FrameKeys.Password, password)
            .PutServerObject(FrameKeys.Parameters, parameters)
            .PutUtfString(FrameKeys.ClientVersion, _settings.ClientVersion));

    public void SubscribeRoomGroup(string groupId) => Send(FrameKind.SubscribeRoomGroup, new ServerObject().PutUtfString(FrameKeys.Group, groupId));

    /// <summary>
    /// Listeners run in the order they were added, and one added twice is called twice.
    /// </summary>
    public void AddEventListener(ServerEventType type, Action<ServerEvent> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.TryGetValue(type, out var list))
        {
            _listeners[type] = list = [];
        }
        list.Add(listener);
    }

    public void RemoveAllEventListeners() => _listeners.Clear();

    /// <summary>
    /// Pings when the lag monitor is due, then dispatches the events queued before this call; events that
    /// arrive meanwhile wait for the next call. A listener that throws stops the dispatch, and the events
    /// after it stay queued.
    /// </summary>
    public void ProcessEvents()
    {
        PingWhenDue();
        var reader = _inbound.Reader;
        // The count is taken once, so a listener that causes new traffic cannot keep this loop
        // running: with 3 entries queued at the start, at most 3 are taken. Dropped entries count
        // too.
        for (var pending = reader.Count; pending > 0 && reader.TryRead(out var item); pending--)
        {
            // Compared for each entry, not once before the loop, because a listener may call
            // Disconnect or Connect and so make the remaining entries stale.
            if (item.Generation != _generation)
            {
                continue;
            }
            var serverEvent = item.Frame is { } frame ? _zone.Apply(frame) : item.Event;
            if (serverEvent is null)
            {
                continue;
            }
            // Cleared before the listeners run, so they already find no joined rooms and a null
            // MySelf.
            if (serverEvent.Type == ServerEventType.ConnectionLost)
            {
                _zone.Clear();
            }
            if (_listeners.TryGetValue(serverEvent.Type, out var list))
            {
                // The copy lets a listener add or remove listeners without breaking the loop; such
                // a change takes effect from the next event.
                foreach (var listener in list.ToArray())
                {
                    listener(serverEvent);
                }
            }
        }
    }

    /// <summary>
    /// Each call restarts the wait, so the first ping is due a full interval later, and an interval
    /// below 1 second becomes 1.
    /// </summary>
    public void EnableLagMonitor(bool enabled, int intervalSeconds = 5, int queueSize = 10)
    {
        _lagMonitorOn = enabled;
        _lagInterval = Math.Max(1, intervalSeconds);
        _nextPing = _clock.UnscaledTimeAsDouble + _lagInterval;
        _lag.Resize(queueSize);
    }

    public IServerRoom? GetRoomByName(string name) => _zone.FindRoom(name);

    public void SendExtensionRequest(string command, ServerObject parameters, IServerRoom? room = null)
    {
        var body = new ServerObject().PutUtfString(FrameKeys.Command, command).PutServerObject(FrameKeys.Parameters, parameters);
        if (room is not null)
        {
            body.PutUtfString(FrameKeys.Room, room.Name);
        }
        Send(FrameKind.ExtensionRequest, body);
    }

    /// <summary>
    /// Splits the variables in two: those with a value go out typed, empty ones only by name. For
    /// example, score = 5 and an empty hat give Variables {score: 5} and RemovedVariables [hat].
    /// MySelf is not changed here; that happens when a UserVariablesUpdate frame is applied.
    /// </summary>
    public void SetUserVariables(IReadOnlyList<UserVariable> variables)
    {
        var values = new ServerObject();
        var removed = new ServerArray();
        foreach (var variable in variables)
        {
            if (variable.IsNull)
            {
                removed.AddUtfString(variable.Name);
            }
            else
            {
                Put(values, variable);
            }
        }
        var body = new ServerObject().PutServerObject(FrameKeys.Variables, values);
        if (removed.Size > 0)
        {
            body.PutServerArray(FrameKeys.RemovedVariables, removed);
        }
        Send(FrameKind.SetUserVariables, body);
    }

    /// <summary>
    /// The room stays in JoinedRooms until a UserExitRoom frame for the local user is applied.
    /// </summary>
    public void LeaveRoom(IServerRoom room) => Send(FrameKind.LeaveRoom, new ServerObject().PutUtfString(FrameKeys.Room, room.Name));

    public void SetErrorMessage(short code, string text) => _errors.Set(code, text);

    private void PingWhenDue()
    {
        // While this returns early the due time stays put, so an overdue ping goes out on the
        // first call after login.
        if (!_lagMonitorOn || _runner is not { IsConnected: true, IsLoggedIn: true } runner)
        {
            return;
        }
        var now = _clock.UnscaledTimeAsDouble;
        // The small tolerance keeps rounding of the clock from delaying a ping by a frame. The
        // next one is counted from now, not from the due time, so a long pause causes one ping and
        // no burst: due at 10, called at 12.3 with interval 5, the next is due at 17.3.
        if (now + 1e-6 >= _nextPing)
        {
            _nextPing = now + _lagInterval;
            runner.SendPing();
        }
    }

    /// <summary>
    /// The runner is null only before the first Connect; after that the frame is handed to the
    /// runner whatever its state, and the caller gets no result.
    /// </summary>
    private void Send(FrameKind kind, ServerObject body)
    {
        if (_runner is not { } runner)
        {
            _logger.LogWarning("{Kind} is not sent: the client is not connected", kind);
            return;
        }
        runner.TrySend(new Frame(kind, body));
    }

    /// <summary>
    /// Expects a variable that has a value, as SetUserVariables ensures by testing IsNull first;
    /// the null-forgiving reads below rely on it.
    /// </summary>
    private static void Put(ServerObject values, UserVariable variable)
    {
        switch (variable.Type)
        {
            case ServerDataType.Int:
                values.PutInt(variable.Name, variable.GetIntValue());
                break;
            case ServerDataType.Long:
                values.PutLong(variable.Name, variable.GetLongValue());
                break;
            case ServerDataType.Double:
                values.PutDouble(variable.Name, variable.GetDoubleValue());
                break;
            case ServerDataType.Bool:
                values.PutBool(variable.Name, variable.GetBoolValue());
                break;
            case ServerDataType.UtfString:
                values.PutUtfString(variable.Name, variable.GetStringValue()!);
                break;
            case ServerDataType.ServerObject:
                values.PutServerObject(variable.Name, variable.GetServerObjectValue()!);
                break;
            case ServerDataType.ServerArray:
                values.PutServerArray(variable.Name, variable.GetServerArrayValue()!);
                break;
        }
    }
}
