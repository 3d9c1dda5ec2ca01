/*
 * Publishes a named double to listeners on any entity; the name may be null.
 */
using Platform.Entities;

[Network(9), Event(EventTarget.Any, listenerIndex: 0)]
public sealed class DoubleVarComponent : IComponent
{
    public string? name;
    public double value;
}
