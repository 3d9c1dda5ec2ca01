/*
 * Holds the game server client on a single entity; assign before reading.
 */
using Platform.Entities;
using Platform.Network;

[Network(6), Unique]
public sealed class ConnectionComponent : IComponent
{
    public IGameServerClient value = null!;
}
