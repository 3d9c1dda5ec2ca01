namespace Platform.Network;

/// <summary>One user variable published by the game server, carried by a <c>PlayerVariable</c> entity.</summary>
public partial class UserVariable : ServerVariable
{
    private UserVariable(string name, (Ludo.Protocol.ServerDataType Type, object Value)? typed)
        : base(name, typed?.Type, typed?.Value)
    {
    }

    /// <summary>A variable holding <paramref name="value"/> (int, long, double, bool, string, object or array).</summary>
    public static UserVariable Of(string name, object value) => new(name, Typed(value));

    /// <summary>A variable without value: setting it removes the variable.</summary>
    public static UserVariable Empty(string name) => new(name, null);
}
