using Platform.Entities;

/// <summary>Puts a component kind into the Login context at the given index.</summary>
public sealed class LoginAttribute : ContextAttribute
{
    public LoginAttribute(int index)
        : base(index)
    {
    }
}
