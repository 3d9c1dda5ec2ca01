namespace Common;

/// <summary>The probed state of the link to our server.</summary>
public sealed class ConnectivityEventArgs(bool isConnected) : EventArgs
{
    public bool IsConnected { get; } = isConnected;
}
