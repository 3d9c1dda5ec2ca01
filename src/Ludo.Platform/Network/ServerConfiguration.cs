namespace Platform.Network;

/// <summary>Where and how the client connects: the server's address, the zone to log into, debug output.</summary>
public sealed record ServerConfiguration(string Host, int Port, string Zone, bool Debug)
{
    /// <summary>
    /// The server's gateways to move between when the one in use stops answering; its current one replaces
    /// <see cref="Host"/> and <see cref="Port"/>. Null keeps to <see cref="Host"/>:<see cref="Port"/> alone.
    /// </summary>
    public ServerGateways? Gateways { get; init; }

    /// <summary>The gateways this configuration connects through: <see cref="Gateways"/>, or its one address.</summary>
    public ServerGateways GatewayList() => Gateways ?? new ServerGateways([new ServerGateway(Host, Port)]);
}
