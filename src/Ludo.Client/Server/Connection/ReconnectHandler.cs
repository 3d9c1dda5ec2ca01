using Platform;
using Platform.Network;

namespace Common;

/// <summary>Sends the player back to sign-in when the library gives the connection up for lost.</summary>
public sealed class ReconnectHandler
{
    public ReconnectHandler(IGameServerClient connection)
    {
        connection.AddEventListener(ServerEventType.ConnectionLost, OnConnectionLost);
    }

    private static void OnConnectionLost(ServerEvent serverEvent) => Engine.Current?.Scenes.LoadScene(SceneNames.Login);
}
