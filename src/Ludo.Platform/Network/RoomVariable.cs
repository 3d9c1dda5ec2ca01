namespace Platform.Network;

/// <summary>One room variable published by the game server, carried by a <c>RoomVariable</c> entity.</summary>
public partial class RoomVariable : ServerVariable
{
    private RoomVariable(string name, (Ludo.Protocol.ServerDataType Type, object Value)? typed)
        : base(name, typed?.Type, typed?.Value)
    {
    }

    /// <summary>A variable holding <paramref name="value"/> (int, long, double, bool, string, object or array).</summary>
    public static RoomVariable Of(string name, object value) => new(name, Typed(value));

    /// <summary>A variable without value, as the server sends for a removed one.</summary>
    public static RoomVariable Empty(string name) => new(name, null);
}
