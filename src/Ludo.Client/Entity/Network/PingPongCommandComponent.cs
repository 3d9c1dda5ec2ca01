/*
 * Carries an integer and raises an event for listeners on any entity.
 */
using Platform.Entities;

[Network(13), Event(EventTarget.Any, listenerIndex: 2)]
public sealed class PingPongCommandComponent : IComponent
{
    public int Value;
}
