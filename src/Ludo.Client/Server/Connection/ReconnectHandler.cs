using Platform;
using Platform.Network;

namespace Common;

/// <summary>
/// Sends the player back to sign-in when the library gives the connection up for lost, and remembers whether
/// an online table was lost with it, so that the lobby the player lands in can say why they are there.
/// </summary>
public sealed class ReconnectHandler
{
    private static bool s_lostAtTable;

    public ReconnectHandler(IGameServerClient connection)
    {
        connection.AddEventListener(ServerEventType.ConnectionLost, OnConnectionLost);
    }

    /// <summary>Whether a table was lost since the last call; the answer is given once.</summary>
    public static bool TakeLostTable()
    {
        var lost = s_lostAtTable;
        s_lostAtTable = false;
        return lost;
    }

    private static void OnConnectionLost(ServerEvent serverEvent)
    {
        if (Engine.Current is not { } engine)
        {
            return;
        }
        s_lostAtTable = engine.Scenes.ActiveSceneName == SceneNames.Ludo && !GameData.Offline;
        engine.Scenes.LoadScene(SceneNames.Login);
    }
}
