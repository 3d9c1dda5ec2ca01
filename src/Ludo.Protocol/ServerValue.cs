namespace Ludo.Protocol;

/// <summary>One stored value together with the type it was put with, so an int stays an int on the wire.</summary>
internal readonly struct ServerValue
{
    private readonly long _number;
    private readonly double _double;
    private readonly object? _reference;

    private ServerValue(ServerDataType type, long number, double @double, object? reference)
    {
        Type = type;
        _number = number;
        _double = @double;
        _reference = reference;
    }

    public ServerDataType Type { get; }

    public static ServerValue Int(int value) => new(ServerDataType.Int, value, 0, null);

    public static ServerValue Long(long value) => new(ServerDataType.Long, value, 0, null);

    /// <exception cref="ArgumentOutOfRangeException">NaN or an infinity, which JSON and the game server cannot carry.</exception>
    public static ServerValue Double(double value) =>
        double.IsFinite(value) ? new(ServerDataType.Double, 0, value, null) : throw new ArgumentOutOfRangeException(nameof(value), value, "A server double must be finite.");

    public static ServerValue Bool(bool value) => new(ServerDataType.Bool, value ? 1 : 0, 0, null);

    public static ServerValue UtfString(string value) =>
        new(ServerDataType.UtfString, 0, 0, value ?? throw new ArgumentNullException(nameof(value)));

    public static ServerValue Object(ServerObject value) =>
        new(ServerDataType.ServerObject, 0, 0, value ?? throw new ArgumentNullException(nameof(value)));

    public static ServerValue Array(ServerArray value) =>
        new(ServerDataType.ServerArray, 0, 0, value ?? throw new ArgumentNullException(nameof(value)));

    public int AsInt => Type == ServerDataType.Int ? (int)_number : 0;

    public long AsLong => Type == ServerDataType.Long ? _number : 0;

    public double AsDouble => Type == ServerDataType.Double ? _double : 0;

    public bool AsBool => Type == ServerDataType.Bool && _number != 0;

    public string? AsUtfString => _reference as string;

    public ServerObject? AsObject => _reference as ServerObject;

    public ServerArray? AsArray => _reference as ServerArray;

    /// <summary>The same value with nested objects and arrays copied, so the copy shares nothing that can change.</summary>
    public ServerValue DeepCopy() => _reference switch
    {
        ServerObject obj => Object(obj.DeepCopy()),
        ServerArray array => Array(array.DeepCopy()),
        _ => this,
    };

    /// <summary>Whether <paramref name="target"/> can be reached from this value through nested objects and arrays.</summary>
    public bool Reaches(object target) => _reference switch
    {
        ServerObject obj => ReferenceEquals(obj, target) || obj.Reaches(target),
        ServerArray array => ReferenceEquals(array, target) || array.Reaches(target),
        _ => false,
    };
}
