namespace Platform.Rendering;

/// <summary>The logical font families a text may name; renderers map them to real typefaces.</summary>
public static class FontNames
{
    public const string Default = "default";
    public const string Hindi = "hindi";
    public const string Marathi = "marathi";
    public const string Gujarati = "gujarati";

    private static readonly Dictionary<string, string> s_interned = new(StringComparer.Ordinal)
    {
        [Default] = Default,
        [Hindi] = Hindi,
        [Marathi] = Marathi,
        [Gujarati] = Gujarati,
    };

    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> s_lookup =
        s_interned.GetAlternateLookup<ReadOnlySpan<char>>();

    private static readonly Lock s_lock = new();

    /// <summary>One shared string per family name, so parsing the same text every frame allocates nothing.</summary>
    public static string Intern(ReadOnlySpan<char> name)
    {
        lock (s_lock)
        {
            if (s_lookup.TryGetValue(name, out var known))
            {
                return known;
            }
            var created = name.ToString();
            s_interned[created] = created;
            return created;
        }
    }
}
