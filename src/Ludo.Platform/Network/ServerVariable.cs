using Ludo.Protocol;

namespace Platform.Network;

/// <summary>
/// A named, typed value that the game server publishes for a room or a user. A variable without a value
/// (<see cref="IsNull"/>) stands for one that was removed. The typed getters give the type's empty value
/// when the variable holds another type, so a server sending the wrong type cannot crash a reader.
/// </summary>
public abstract class ServerVariable
{
    private readonly object? _value;

    protected ServerVariable(string name, ServerDataType? type, object? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Type = value is null ? null : type;
        _value = value;
    }

    public string Name { get; }

    /// <summary>The type the value was published with; null for a variable without value.</summary>
    public ServerDataType? Type { get; }

    public bool IsNull => _value is null;

    public int GetIntValue() => Type == ServerDataType.Int ? (int)_value! : 0;

    public double GetDoubleValue() => Type == ServerDataType.Double ? (double)_value! : 0;

    public long GetLongValue() => Type == ServerDataType.Long ? (long)_value! : 0;

    public bool GetBoolValue() => Type == ServerDataType.Bool && (bool)_value!;

    public string? GetStringValue() => _value as string;

    public ServerObject? GetServerObjectValue() => _value as ServerObject;

    public ServerArray? GetServerArrayValue() => _value as ServerArray;

    /// <summary>A one-line form for logs: the name escaped, the value masked when the name names a secret.</summary>
    public override string ToString() => (IsNull, LogText.IsSecretName(Name)) switch
    {
        (true, _) => $"{LogText.Escape(Name)}: null",
        (false, true) => $"{LogText.Escape(Name)}: {LogText.Masked}",
        _ => $"{LogText.Escape(Name)}: ({Type}) {ValueText()}",
    };

    private string ValueText() => _value is string text ? LogText.Quote(text) : Convert.ToString(_value, System.Globalization.CultureInfo.InvariantCulture) ?? "";

    protected static (ServerDataType Type, object Value) Typed(object value) => value switch
    {
        int i => (ServerDataType.Int, i),
        long l => (ServerDataType.Long, l),
        double d => (ServerDataType.Double, d),
        bool b => (ServerDataType.Bool, b),
        string s => (ServerDataType.UtfString, s),
        ServerObject o => (ServerDataType.ServerObject, o),
        ServerArray a => (ServerDataType.ServerArray, a),
        _ => throw new ArgumentException($"A server variable cannot hold a {value.GetType().Name}.", nameof(value)),
    };
}
