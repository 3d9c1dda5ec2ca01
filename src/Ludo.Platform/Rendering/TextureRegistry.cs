namespace Platform.Rendering;

/// <summary>
/// Pixels the game makes or downloads (profile pictures), handed out as int handles for
/// <see cref="DrawKind.Texture"/> commands; the renderer uploads an entry when it first sees it or
/// when its <see cref="TextureEntry.Version"/> changes.
/// </summary>
public sealed class TextureRegistry
{
    private readonly Lock _lock = new();
    private readonly Dictionary<int, TextureEntry> _entries = [];
    private int _nextId = 1;

    /// <summary>Registers RGBA32 pixels (width x height x 4 bytes).</summary>
    public int Register(byte[] rgba, int width, int height)
    {
        Validate(rgba, width, height);
        lock (_lock)
        {
            var id = _nextId++;
            _entries[id] = new TextureEntry(id, rgba, width, height, null, 1);
            return id;
        }
    }

    /// <summary>Registers an address whose pixels arrive later through <see cref="Update"/>.</summary>
    public int RegisterUrl(string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        lock (_lock)
        {
            var id = _nextId++;
            _entries[id] = new TextureEntry(id, null, 0, 0, url, 0);
            return id;
        }
    }

    /// <summary>Replaces the pixels of a handle; false when the handle was released or never issued.</summary>
    public bool Update(int id, byte[] rgba, int width, int height)
    {
        Validate(rgba, width, height);
        lock (_lock)
        {
            if (!_entries.TryGetValue(id, out var entry))
            {
                return false;
            }
            _entries[id] = entry with { Pixels = rgba, Width = width, Height = height, Version = entry.Version + 1 };
            return true;
        }
    }

    public bool TryGet(int id, out TextureEntry entry)
    {
        lock (_lock)
        {
            return _entries.TryGetValue(id, out entry!);
        }
    }

    public void Release(int id)
    {
        lock (_lock)
        {
            _entries.Remove(id);
        }
    }

    private static void Validate(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if ((long)width * height * 4 != rgba.Length)
        {
            throw new ArgumentException("The pixel array must hold width x height x 4 bytes.", nameof(rgba));
        }
    }
}

/// <summary>A registered texture; <see cref="Pixels"/> is null until an address has been fetched.</summary>
public sealed record TextureEntry(int Id, byte[]? Pixels, int Width, int Height, string? Url, int Version);
