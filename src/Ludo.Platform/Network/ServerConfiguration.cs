namespace Platform.Network;

/// <summary>Where and how the client connects: the server's address, the zone to log into, debug output.</summary>
public sealed record ServerConfiguration(string Host, int Port, string Zone, bool Debug);
