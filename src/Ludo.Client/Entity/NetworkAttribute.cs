using Platform.Entities;

/// <summary>Puts a component kind into the Network context at the given index.</summary>
public sealed class NetworkAttribute : ContextAttribute
{
    public NetworkAttribute(int index)
        : base(index)
    {
    }
}
