/*
 * Signals through its presence, with an event for listeners on any entity.
 */
using Platform.Entities;

[Ludo(46), Event(EventTarget.Any, listenerIndex: 4)]
public sealed class ResetGameComponent : IComponent
{
}
