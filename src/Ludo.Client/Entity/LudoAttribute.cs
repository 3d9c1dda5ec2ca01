using Platform.Entities;

/// <summary>Puts a component kind into the Ludo context at the given index.</summary>
public sealed class LudoAttribute : ContextAttribute
{
    public LudoAttribute(int index)
        : base(index)
    {
    }
}
