namespace Platform.Entities;

/// <summary>
/// The component kind announces its additions and replacements to listeners. The generator adds the
/// listener component kind at <paramref name="listenerIndex"/> of the same context, so that index is
/// fixed by this declaration too.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class EventAttribute : Attribute
{
    public EventAttribute(EventTarget target, int listenerIndex)
    {
        this.target = target;
        this.listenerIndex = listenerIndex;
    }

    public EventTarget target { get; }

    public int listenerIndex { get; }
}
