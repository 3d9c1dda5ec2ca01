namespace Common;

/// <summary>What every scene controller does when the application quits.</summary>
public static class ConnectionShutdown
{
    /// <summary>Disconnects the game-server connection when there is one; without it there is nothing to do.</summary>
    public static void Disconnect(Contexts contexts)
    {
        if (contexts.network.hasConnection && contexts.network.connection.value is { } client)
        {
            client.Disconnect();
        }
    }
}
