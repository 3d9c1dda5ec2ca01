namespace Ludo.Protocol;

/// <summary>
/// The game server's typed key-value object. Every value keeps the type it was put with.
/// </summary>
/// <remarks>
/// The game reads its messages without checking them first, so a getter for a key that is absent or that
/// holds another type returns the type's default (0, false, null) instead of throwing; callers that care
/// test <see cref="ContainsKey"/> or <see cref="GetValueType"/>.
/// </remarks>
public sealed class ServerObject
{
    private readonly OrderedDictionary<string, ServerValue> _values = new(StringComparer.Ordinal);

    public int Size => _values.Count;

    /// <summary>The keys in the order they were first put.</summary>
    public IReadOnlyList<string> Keys => _values.Keys;

    public bool ContainsKey(string key) => _values.ContainsKey(key);

    /// <summary>The type of the value under <paramref name="key"/>; null when the key is absent.</summary>
    public ServerDataType? GetValueType(string key) => _values.TryGetValue(key, out var value) ? value.Type : null;

    public bool Remove(string key) => _values.Remove(key);

    public ServerObject PutInt(string key, int value) => Put(key, ServerValue.Int(value));

    public ServerObject PutLong(string key, long value) => Put(key, ServerValue.Long(value));

    /// <exception cref="ArgumentOutOfRangeException">The value is NaN or an infinity, which the wire cannot carry.</exception>
    public ServerObject PutDouble(string key, double value) => Put(key, ServerValue.Double(value));

    public ServerObject PutBool(string key, bool value) => Put(key, ServerValue.Bool(value));

    public ServerObject PutUtfString(string key, string value) => Put(key, ServerValue.UtfString(value));

    /// <exception cref="ArgumentException">The object already contains this one, which would make a cycle.</exception>
    public ServerObject PutServerObject(string key, ServerObject value) => PutNested(key, ServerValue.Object(value));

    /// <exception cref="ArgumentException">The array already contains this object, which would make a cycle.</exception>
    public ServerObject PutServerArray(string key, ServerArray value) => PutNested(key, ServerValue.Array(value));

    public int GetInt(string key) => Get(key).AsInt;

    public long GetLong(string key) => Get(key).AsLong;

    public double GetDouble(string key) => Get(key).AsDouble;

    public bool GetBool(string key) => Get(key).AsBool;

    public string? GetUtfString(string key) => Get(key).AsUtfString;

    public ServerObject? GetServerObject(string key) => Get(key).AsObject;

    public ServerArray? GetServerArray(string key) => Get(key).AsArray;

    /// <summary>A copy that shares nothing with this object: later changes to either leave the other alone.</summary>
    public ServerObject DeepCopy()
    {
        var copy = new ServerObject();
        foreach (var (key, value) in _values)
        {
            copy._values[key] = value.DeepCopy();
        }
        return copy;
    }

    /// <summary>Sets every value of <paramref name="changed"/> on this object, each a copy, as variable updates are applied.</summary>
    public ServerObject MergeFrom(ServerObject changed)
    {
        foreach (var (key, value) in changed._values)
        {
            _values[key] = value.DeepCopy();
        }
        return this;
    }

    /// <summary>The JSON text of this object, with every value tagged by its type so that <see cref="FromJson"/> restores it exactly.</summary>
    public string ToJson() => ServerJson.Write(this);

    /// <exception cref="FormatException">The text is not valid JSON (unpaired surrogates included), holds a non-finite or
    /// out-of-range number, or is not a typed object written by <see cref="ToJson"/>.</exception>
    public static ServerObject FromJson(string json) => ServerJson.ReadObject(json);

    /// <summary>A one-line readable form for logs, such as <c>{id: (int) 2, name: (string) "Ann"}</c>.</summary>
    public override string ToString() => ServerText.Write(this);

    internal IEnumerable<KeyValuePair<string, ServerValue>> Entries => _values;

    internal bool Reaches(object target)
    {
        foreach (var value in _values.Values)
        {
            if (value.Reaches(target))
            {
                return true;
            }
        }
        return false;
    }

    internal ServerObject Put(string key, ServerValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        return this;
    }

    private ServerObject PutNested(string key, ServerValue value)
    {
        if (value.Reaches(this))
        {
            throw new ArgumentException("A server object cannot contain itself.", nameof(value));
        }
        return Put(key, value);
    }

    private ServerValue Get(string key) => _values.TryGetValue(key, out var value) ? value : default;
}
