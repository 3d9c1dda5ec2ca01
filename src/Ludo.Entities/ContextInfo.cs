using Platform.Entities.Internal;

namespace Platform.Entities;

/// <summary>The name of a context and the display names and types of its component kinds, in index order.</summary>
public sealed class ContextInfo
{
    public ContextInfo(string name, string[] componentNames, Type[] componentTypes)
    {
        if (componentNames.Length != componentTypes.Length)
        {
            throw EntityFailures.Setup($"Cannot describe context '{name}'!", "Give every component kind one name and one type.");
        }

        this.name = name;
        this.componentNames = componentNames;
        this.componentTypes = componentTypes;
    }

    public string name { get; }

    public string[] componentNames { get; }

    public Type[] componentTypes { get; }

    public string ComponentName(int index) =>
        (uint)index < (uint)componentNames.Length ? componentNames[index] : index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
