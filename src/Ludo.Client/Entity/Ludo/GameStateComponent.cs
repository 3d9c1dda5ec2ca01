/*
 * Keeps the state as a nullable string, not an enum, and is marked to notify listeners.
 */
using Platform.Entities;

[Ludo(19), Event(EventTarget.Any, listenerIndex: 2)]
public sealed class GameStateComponent : IComponent
{
    public string? value;
}
