/*
 * Holds the pot as a number, announced to listeners on any entity.
 */
using Platform.Entities;

[Ludo(52), Event(EventTarget.Any, listenerIndex: 6)]
public sealed class RoomPotAmountComponent : IComponent
{
    public int value;
}
