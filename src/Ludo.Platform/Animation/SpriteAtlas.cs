namespace Platform.Animation;

/// <summary>A named set of sprite frames ("token/green/idle" holds "token/green/idle/0" …).</summary>
public sealed class SpriteAtlas
{
    private readonly IReadOnlyList<string> _framesByName;

    public SpriteAtlas(string name, IEnumerable<string> frames)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        // Interned and sorted now, as the table is built: an animator showing a frame or changing state later makes nothing.
        Frames = [.. frames.Select(string.Intern)];
        _framesByName = Array.AsReadOnly(Frames.Order(StringComparer.Ordinal).ToArray());
    }

    public string Name { get; }

    /// <summary>The frames in the order they were given.</summary>
    public IReadOnlyList<string> Frames { get; }

    /// <summary>An atlas of <paramref name="count"/> frames named "<paramref name="name"/>/0" … "/count-1".</summary>
    public static SpriteAtlas Numbered(string name, int count) =>
        new(name, Enumerable.Range(0, Math.Max(0, count)).Select(i => $"{name}/{i}"));

    /// <summary>The frames sorted by name with ordinal comparison; sorted once, as an animator asks on every state change.</summary>
    public IReadOnlyList<string> FramesByName() => _framesByName;
}
