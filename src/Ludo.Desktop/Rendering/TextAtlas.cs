using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Rasterised texts packed onto shared pages, so that the labels of a frame come from a few textures.
/// Each text sits in a cell with a gutter that repeats its edge pixels, so linear filtering at its rim reads
/// what a texture of its own would clamp to, never a neighbour. A text too large for a page keeps a texture
/// of its own. Eviction goes by whole pages: when the pages take up the byte budget or the texts the count
/// budget, the least recently drawn page (or own texture) is dropped with every text on it, and its texts
/// are rasterised again when they are next drawn.
/// </summary>
internal sealed class TextAtlas(ITextTextures textures, int pageSize = 1024, int gutter = 1, int capacity = 768, long byteBudget = 96L << 20) : IDisposable
{
    private readonly List<Slot> _slots = [];
    private readonly Dictionary<TextKey, (TextTexture Text, Slot Slot)> _entries = [];
    private long _clock;
    private long _bytes;

    /// <summary>Texts held now.</summary>
    public int Count => _entries.Count;

    /// <summary>Bytes of texture held now: whole pages and own textures.</summary>
    public long Bytes => _bytes;

    /// <summary>Shared pages held now.</summary>
    public int PageCount => _slots.Count(s => s.Packer is not null);

    /// <summary>The text if it is held, marking its page as drawn now.</summary>
    public bool TryGet(in TextKey key, out TextTexture text)
    {
        if (_entries.TryGetValue(key, out var entry))
        {
            entry.Slot.LastUse = ++_clock;
            text = entry.Text;
            return true;
        }

        text = null!;
        return false;
    }

    /// <summary>Holds a freshly rasterised text (premultiplied RGBA, <paramref name="width"/> x <paramref name="height"/>).</summary>
    public TextTexture Add(in TextKey key, ReadOnlySpan<byte> pixels, int width, int height, float layoutWidth, float layoutHeight)
    {
        while (_entries.Count >= capacity && _slots.Count > 0)
        {
            Drop(LeastRecent());
        }

        var cellWidth = width + 2 * gutter;
        var cellHeight = height + 2 * gutter;
        Slot slot;
        Rectangle source;
        if (cellWidth > pageSize || cellHeight > pageSize)
        {
            var bytes = width * (long)height * 4;
            while (_slots.Count > 0 && _bytes + bytes > byteBudget)
            {
                Drop(LeastRecent());
            }

            slot = new Slot(textures.CreateSingle(pixels, width, height), null, bytes);
            _slots.Add(slot);
            _bytes += bytes;
            source = new Rectangle(0, 0, width, height);
        }
        else
        {
            (slot, var x, var y) = Place(cellWidth, cellHeight);
            var (takenWidth, takenHeight) = (slot.Packer!.Aligned(cellWidth), slot.Packer.Aligned(cellHeight));
            textures.Write(slot.Texture, x, y, takenWidth, takenHeight, AtlasCell.Extrude(pixels, width, height, takenWidth, takenHeight, gutter));
            source = new Rectangle(x + gutter, y + gutter, width, height);
        }

        var text = new TextTexture(slot.Texture, source, layoutWidth, layoutHeight);
        slot.Keys.Add(key);
        slot.LastUse = ++_clock;
        _entries[key] = (text, slot);
        return text;
    }

    public void Dispose()
    {
        foreach (var slot in _slots)
        {
            textures.Release(slot.Texture);
        }

        _slots.Clear();
        _entries.Clear();
        _bytes = 0;
    }

    /// <summary>A place for a cell: on a page with room, on a new page, or on the least recent page emptied.</summary>
    private (Slot Slot, int X, int Y) Place(int cellWidth, int cellHeight)
    {
        foreach (var slot in _slots)
        {
            if (slot.Packer is { } packer && packer.TryPlace(cellWidth, cellHeight, out var x, out var y))
            {
                return (slot, x, y);
            }
        }

        var pageBytes = pageSize * (long)pageSize * 4;
        var page = default(Slot);
        while (page is null && _slots.Count > 0 && _bytes + pageBytes > byteBudget)
        {
            var least = LeastRecent();
            if (least.Packer is null)
            {
                Drop(least);
            }
            else
            {
                // The page's texture is kept and written over: its texts go, and their cells are free again.
                textures.BeforeReuse();
                Forget(least);
                least.Packer = new ShelfPacker(pageSize, pageSize, gutter);
                page = least;
            }
        }

        if (page is null)
        {
            page = new Slot(textures.CreatePage(pageSize), new ShelfPacker(pageSize, pageSize, gutter), pageBytes);
            _slots.Add(page);
            _bytes += pageBytes;
        }

        page.Packer!.TryPlace(cellWidth, cellHeight, out var placedX, out var placedY);
        return (page, placedX, placedY);
    }

    private Slot LeastRecent()
    {
        var least = _slots[0];
        foreach (var slot in _slots)
        {
            if (slot.LastUse < least.LastUse)
            {
                least = slot;
            }
        }

        return least;
    }

    private void Drop(Slot slot)
    {
        textures.BeforeReuse();
        Forget(slot);
        _slots.Remove(slot);
        _bytes -= slot.Bytes;
        textures.Release(slot.Texture);
    }

    private void Forget(Slot slot)
    {
        foreach (var key in slot.Keys)
        {
            _entries.Remove(key);
        }

        slot.Keys.Clear();
    }

    /// <summary>A page (with its packer) or a text's own texture (without), and the texts on it.</summary>
    private sealed class Slot(Texture2D texture, ShelfPacker? packer, long bytes)
    {
        public Texture2D Texture => texture;

        public ShelfPacker? Packer { get; set; } = packer;

        public long Bytes => bytes;

        public List<TextKey> Keys { get; } = [];

        public long LastUse { get; set; }
    }
}
