/*
 * Carries a server object on an entity; assign it before reading.
 */
using Ludo.Protocol;
using Platform.Entities;

[Ludo(29)]
public sealed class NotificationComponent : IComponent
{
    public ServerObject value = null!;
}
