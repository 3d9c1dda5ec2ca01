/*
 * Holds an integer and announces it to listeners on any entity.
 */
using Platform.Entities;

[Ludo(50), Event(EventTarget.Any, listenerIndex: 5)]
public sealed class RoomBootComponent : IComponent
{
    public int value;
}
