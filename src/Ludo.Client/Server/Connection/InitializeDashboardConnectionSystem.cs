using Ludo.Protocol;
using Platform;
using Platform.Entities;
using Platform.Logging;
using Platform.Network;

namespace Common;

/// <summary>
/// The lobby's connection step: listens to the connection, subscribes to the table room groups, joins the
/// lobby room, starts the lag monitor and goes back to sign-in when the connection is lost. Every response
/// becomes a one-frame <c>ServerObjectVar</c> entity for the lobby screens.
/// </summary>
public sealed class InitializeDashboardConnectionSystem(Contexts contexts) : IInitializeSystem
{
    public static readonly string[] RoomGroups = ["RoroZezuv", "Ludo"];

    public void Initialize()
    {
        if (contexts.network is { hasConnection: true, connection.value: { } server })
        {
            server.AddEventListener(ServerEventType.ConnectionRetry, OnConnectionRetry);
            server.AddEventListener(ServerEventType.ConnectionResume, OnConnectionResume);
            server.AddEventListener(ServerEventType.ConnectionLost, OnConnectionLost);
            server.AddEventListener(ServerEventType.ExtensionResponse, OnExtensionResponse);
            server.AddEventListener(ServerEventType.RoomJoin, OnRoomJoin);
            foreach (var group in RoomGroups)
            {
                server.SubscribeRoomGroup(group);
            }
            NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.JoinLobby, new ServerObject(), BaseNetworkSystem.LobbyRoomName);
            server.AddEventListener(ServerEventType.PingPong, OnPingPong);
            server.EnableLagMonitor(true, 5);
            _ = new ReconnectHandler(server);
        }
        var scene = Engine.Current?.Scenes.ActiveSceneName ?? SceneNames.Dashboard;
        LoginConnectionService.Singleton.Analytics.SetCurrentScreen(scene, scene);
    }

    private static void OnConnectionRetry(ServerEvent serverEvent)
    {
        Log.Info("On Connection Retry");
        NoInternetPanel.Instance?.Show();
    }

    private static void OnConnectionResume(ServerEvent serverEvent)
    {
        Log.Info("On ConnectionR Resume");
        NoInternetPanel.Instance?.Hide();
    }

    private static void OnConnectionLost(ServerEvent serverEvent)
    {
        NoInternetPanel.Instance?.Show();
        Log.Info("Connection failed: " + LogText.Escape(serverEvent.Reason));
    }

    private static void OnRoomJoin(ServerEvent serverEvent) => NoInternetPanel.Instance?.Hide();

    private void OnPingPong(ServerEvent serverEvent) => contexts.network.CreateEntity().AddPingPongCommand(serverEvent.Lag);

    private void OnExtensionResponse(ServerEvent serverEvent)
    {
        var name = serverEvent.Command ?? "";
        // The name only: the parameters carry profiles, coins and tokens that have no place in a log.
        Log.Info($"Extension response from command [{LogText.Escape(name)}]");
        var entity = contexts.network.CreateEntity();
        entity.AddServerObjectVar(name, serverEvent.Parameters ?? new ServerObject());
        entity.isDestroy = true;
    }
}
