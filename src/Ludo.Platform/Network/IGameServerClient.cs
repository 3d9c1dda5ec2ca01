using Ludo.Protocol;

namespace Platform.Network;

/// <summary>
/// The game server's client, held by the unique <c>Connection</c> component. It keeps one connection and
/// the state of the joined rooms and their users. Everything the server says arrives as events that the
/// client only queues; <see cref="ProcessEvents"/>, called once per frame on the main thread, hands them to
/// the listeners, so game code never sees an event outside the frame loop.
/// </summary>
public partial interface IGameServerClient
{
    bool IsConnected { get; }

    string Version { get; }

    /// <summary>How the connection is carried (for example "Socket").</summary>
    string ConnectionMode { get; }

    /// <summary>The zone of the last <see cref="Connect"/>; null before.</summary>
    string? Zone { get; }

    /// <summary>Starts to connect; the answer is a <see cref="ServerEventType.Connection"/> event.</summary>
    void Connect(ServerConfiguration configuration);

    /// <summary>Closes the connection; does nothing when it is not open.</summary>
    void Disconnect();

    /// <summary>Logs into a zone; the answer is a <see cref="ServerEventType.Login"/> or <see cref="ServerEventType.LoginError"/> event.</summary>
    void Login(string userName, string password, string zone, ServerObject parameters);

    void SubscribeRoomGroup(string groupId);

    void AddEventListener(ServerEventType type, Action<ServerEvent> listener);

    void RemoveAllEventListeners();

    /// <summary>Hands every event queued since the last call to its listeners, in arrival order, on the calling thread.</summary>
    void ProcessEvents();

    /// <summary>Measures the lag every <paramref name="intervalSeconds"/>, each report averaging the last <paramref name="queueSize"/> measurements.</summary>
    void EnableLagMonitor(bool enabled, int intervalSeconds = 5, int queueSize = 10);

    IReadOnlyList<IServerRoom> JoinedRooms { get; }

    /// <summary>The room joined last; null when none is joined.</summary>
    IServerRoom? LastJoinedRoom { get; }

    /// <summary>A room the client knows (joined or of a subscribed group); null for an unknown name.</summary>
    IServerRoom? GetRoomByName(string name);

    /// <summary>The logged-in user; null before the login.</summary>
    IServerUser? MySelf { get; }

    /// <summary>Sends a command to the server's extension: of <paramref name="room"/>, or of the zone when null.</summary>
    void SendExtensionRequest(string command, ServerObject parameters, IServerRoom? room = null);

    /// <summary>Asks the server to set the local user's variables; it publishes them to the room.</summary>
    void SetUserVariables(IReadOnlyList<UserVariable> variables);

    void LeaveRoom(IServerRoom room);

    /// <summary>Sets the text shown for an error code of the server; {0}, {1}, … take the error's arguments.</summary>
    void SetErrorMessage(short code, string text);
}
