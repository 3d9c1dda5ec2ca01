/*
 * Holds a countdown number whose event reaches listeners on any entity.
 */
using Platform.Entities;

[Ludo(55), Event(EventTarget.Any, listenerIndex: 8)]
public sealed class StartCountDownComponent : IComponent
{
    public int value;
}
