using Platform.Logging;

namespace Platform.Animation;

/// <summary>The atlases known to the engine; hosts and scene builders register them by name.</summary>
public sealed class SpriteAtlasRegistry
{
    private readonly Dictionary<string, SpriteAtlas> _atlases = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public void Register(SpriteAtlas atlas) => _atlases[atlas.Name] = atlas;

    /// <summary>The atlas of that name, or null with one warning per unknown name.</summary>
    public SpriteAtlas? Get(string name)
    {
        if (_atlases.TryGetValue(name, out var atlas))
        {
            return atlas;
        }
        if (_warned.Add(name))
        {
            Log.Warning($"There is no sprite atlas named \"{name}\".");
        }
        return null;
    }

    public bool Contains(string name) => _atlases.ContainsKey(name);
}
