using Common;
using Platform;
using Platform.Network;

namespace Lobby;

/// <summary>
/// What the online game talks to, put together by the program that hosts the engine: the sign-in service and
/// where the connection objects of the game server come from. Without it the game is offline only.
/// </summary>
public sealed class OnlineServices(AuthService auth, IGameServerClientFactory serverClients)
{
    public AuthService Auth { get; } = auth;

    public IGameServerClientFactory ServerClients { get; } = serverClients;

    /// <summary>The game server to connect to when it is not the one of the settings asset (a command-line choice).</summary>
    public ConnectionConfigs? Connection { get; init; }

    /// <summary>The server's gateways, the same object the sign-in client follows; null keeps to <see cref="Connection"/>'s one address.</summary>
    public ServerGateways? Gateways { get; init; }

    /// <summary>The services of the current engine; null when it plays offline only.</summary>
    public static OnlineServices? Current => Engine.Current?.GetShared<OnlineServices>();

    /// <summary>Makes these the services of <paramref name="engine"/> and of the connection service.</summary>
    public void Install(Engine engine)
    {
        engine.SetShared(this);
        LoginConnectionService.Singleton.ClientFactory = ServerClients;
        LoginConnectionService.Singleton.Gateways = Gateways;
    }
}
