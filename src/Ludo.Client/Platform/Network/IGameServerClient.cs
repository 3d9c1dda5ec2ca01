namespace Platform.Network;

/// <summary>The game server's client object, held by the unique <c>Connection</c> component.</summary>
public partial interface IGameServerClient
{
    /// <summary>Closes the connection; does nothing when it is not open.</summary>
    void Disconnect();
}
