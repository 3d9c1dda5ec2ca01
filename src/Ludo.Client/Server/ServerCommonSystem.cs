using Platform.Entities;
using Platform.Logging;

namespace Common;

/// <summary>
/// Hands the game server's queued events to their listeners once per frame, on the main thread; when the
/// scene closes it drops every listener, so the next scene subscribes anew and hears nothing meant for this one.
/// </summary>
public sealed class ServerCommonSystem(Contexts contexts) : IExecuteSystem, ITearDownSystem
{
    public void Execute()
    {
        if (contexts.network is not { hasConnection: true, connection.value: { } client })
        {
            return;
        }
        try
        {
            client.ProcessEvents();
        }
        catch (Exception exception)
        {
            // One broken handler must not stop the frame loop; the events after it wait for the next frame.
            Log.Error("Handling a game server event failed.", exception);
        }
    }

    public void TearDown()
    {
        if (contexts.network is { hasConnection: true, connection.value: { } client })
        {
            client.RemoveAllEventListeners();
        }
    }
}
