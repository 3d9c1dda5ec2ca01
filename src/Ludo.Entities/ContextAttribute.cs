namespace Platform.Entities;

/// <summary>
/// Base of the per-context attributes (<c>[Ludo(28)]</c>): puts a component kind into the context named
/// after the attribute class, at a fixed index. The source generator reads these.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public abstract class ContextAttribute : Attribute
{
    protected ContextAttribute(int index)
    {
        this.index = index;
    }

    public int index { get; }
}
