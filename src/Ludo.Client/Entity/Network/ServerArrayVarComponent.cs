/*
 * Publishes a named server array to any listener; assign value before reading.
 */
using Ludo.Protocol;
using Platform.Entities;

[Network(16), Event(EventTarget.Any, listenerIndex: 3)]
public sealed class ServerArrayVarComponent : IComponent
{
    public string? name;
    public ServerArray value = null!;
}
