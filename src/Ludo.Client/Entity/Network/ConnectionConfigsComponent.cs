/*
 * Holds the connection settings once per network context; null until assigned.
 */
using Common;
using Platform.Entities;

[Network(7), Unique]
public sealed class ConnectionConfigsComponent : IComponent
{
    public ConnectionConfigs value = null!;
}
