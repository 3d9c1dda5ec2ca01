/*
 * Publishes a named integer, the whole-number counterpart of DoubleVarComponent.
 */
using Platform.Entities;

[Network(10), Event(EventTarget.Any, listenerIndex: 1)]
public sealed class IntVarComponent : IComponent
{
    public string? name;
    public int value;
}
