/*
 * Counts timeouts and notifies only listeners on the entity that carries it.
 */
using Platform.Entities;

[Ludo(58), Event(EventTarget.Self, listenerIndex: 59)]
public sealed class TimeoutsComponent : IComponent
{
    public int Value;
}
