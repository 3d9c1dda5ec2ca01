/*
 * Holds a slot number whose event reaches listeners on any entity.
 */
using Platform.Entities;

[Ludo(54), Event(EventTarget.Any, listenerIndex: 7)]
public sealed class SlotComponent : IComponent
{
    public int value;
}
