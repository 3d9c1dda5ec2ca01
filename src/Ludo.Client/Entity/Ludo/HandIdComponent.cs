/*
 * Holds a 64-bit id, zero until set, and is marked to notify listeners.
 */
using Platform.Entities;

[Ludo(20), Event(EventTarget.Any, listenerIndex: 3)]
public sealed class HandIdComponent : IComponent
{
    public long value;
}
