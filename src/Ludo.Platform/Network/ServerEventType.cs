namespace Platform.Network;

/// <summary>The kinds of event the game server's client raises; each is dispatched by <see cref="IGameServerClient.ProcessEvents"/>.</summary>
public enum ServerEventType
{
    Connection,
    ConnectionLost,
    ConnectionRetry,
    ConnectionResume,
    Login,
    LoginError,
    RoomJoin,
    RoomJoinError,
    RoomVariablesUpdate,
    UserVariablesUpdate,
    UserExitRoom,
    UserEnterRoom,
    ExtensionResponse,
    PingPong,
}
