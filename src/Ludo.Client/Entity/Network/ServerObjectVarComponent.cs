/*
 * Publishes a named server object to any listener; assign value before reading.
 */
using Ludo.Protocol;
using Platform.Entities;

[Network(17), Event(EventTarget.Any, listenerIndex: 4)]
public sealed class ServerObjectVarComponent : IComponent
{
    public string? name;
    public ServerObject value = null!;
}
