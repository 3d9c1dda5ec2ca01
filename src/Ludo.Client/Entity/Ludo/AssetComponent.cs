/*
 * Holds a nullable string on a Ludo entity and is marked to raise an event for listeners.
 */
using Platform.Entities;

[Ludo(9), Event(EventTarget.Any, listenerIndex: 0)]
public sealed class AssetComponent : IComponent
{
    public string? value;
}
