/*
 * Holds a nullable name and raises its event to listeners on the same entity.
 */
using Platform.Entities;

[Ludo(35), Event(EventTarget.Self, listenerIndex: 36)]
public sealed class PlayerNameComponent : IComponent
{
    public string? value;
}
