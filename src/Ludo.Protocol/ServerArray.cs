namespace Ludo.Protocol;

/// <summary>
/// The game server's typed array. Every element keeps the type it was added with.
/// </summary>
/// <remarks>
/// As with <see cref="ServerObject"/>, a getter for an index out of range or an element of another type
/// returns the type's default (0, false, null) instead of throwing.
/// </remarks>
public sealed class ServerArray
{
    private readonly List<ServerValue> _values = [];

    public int Size => _values.Count;

    /// <summary>The type of the element at <paramref name="index"/>; null when the index is out of range.</summary>
    public ServerDataType? GetValueType(int index) => InRange(index) ? _values[index].Type : null;

    /// <returns>False when the index is out of range and nothing was removed.</returns>
    public bool RemoveAt(int index)
    {
        if (!InRange(index))
        {
            return false;
        }
        _values.RemoveAt(index);
        return true;
    }

    public ServerArray AddInt(int value) => Add(ServerValue.Int(value));

    public ServerArray AddLong(long value) => Add(ServerValue.Long(value));

    /// <exception cref="ArgumentOutOfRangeException">The value is NaN or an infinity, which the wire cannot carry.</exception>
    public ServerArray AddDouble(double value) => Add(ServerValue.Double(value));

    public ServerArray AddBool(bool value) => Add(ServerValue.Bool(value));

    public ServerArray AddUtfString(string value) => Add(ServerValue.UtfString(value));

    /// <exception cref="ArgumentException">The object already contains this array, which would make a cycle.</exception>
    public ServerArray AddServerObject(ServerObject value) => AddNested(ServerValue.Object(value));

    /// <exception cref="ArgumentException">The added array is this one or contains it, which would make a cycle.</exception>
    public ServerArray AddServerArray(ServerArray value) => AddNested(ServerValue.Array(value));

    public int GetInt(int index) => Get(index).AsInt;

    public long GetLong(int index) => Get(index).AsLong;

    public double GetDouble(int index) => Get(index).AsDouble;

    public bool GetBool(int index) => Get(index).AsBool;

    public string? GetUtfString(int index) => Get(index).AsUtfString;

    public ServerObject? GetServerObject(int index) => Get(index).AsObject;

    public ServerArray? GetServerArray(int index) => Get(index).AsArray;

    /// <summary>A copy that shares nothing with this array: later changes to either leave the other alone.</summary>
    public ServerArray DeepCopy()
    {
        var copy = new ServerArray();
        foreach (var value in _values)
        {
            copy._values.Add(value.DeepCopy());
        }
        return copy;
    }

    /// <summary>The JSON text of this array, with every element tagged by its type so that <see cref="FromJson"/> restores it exactly.</summary>
    public string ToJson() => ServerJson.Write(this);

    /// <exception cref="FormatException">The text is not valid JSON (unpaired surrogates included), holds a non-finite or
    /// out-of-range number, or is not a typed array written by <see cref="ToJson"/>.</exception>
    public static ServerArray FromJson(string json) => ServerJson.ReadArray(json);

    /// <summary>A one-line readable form for logs, such as <c>[(int) 1, (string) "a"]</c>.</summary>
    public override string ToString() => ServerText.Write(this);

    internal IReadOnlyList<ServerValue> Values => _values;

    internal bool Reaches(object target)
    {
        foreach (var value in _values)
        {
            if (value.Reaches(target))
            {
                return true;
            }
        }
        return false;
    }

    internal ServerArray Add(ServerValue value)
    {
        _values.Add(value);
        return this;
    }

    private ServerArray AddNested(ServerValue value)
    {
        if (value.Reaches(this))
        {
            throw new ArgumentException("A server array cannot contain itself.", nameof(value));
        }
        return Add(value);
    }

    private bool InRange(int index) => index >= 0 && index < _values.Count;

    private ServerValue Get(int index) => InRange(index) ? _values[index] : default;
}
