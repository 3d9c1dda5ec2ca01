/*
 * Holds a nullable picture string; listeners on the same entity hear of it.
 */
using Platform.Entities;

[Ludo(37), Event(EventTarget.Self, listenerIndex: 38)]
public sealed class PlayerProfilePicComponent : IComponent
{
    public string? Value;
}
