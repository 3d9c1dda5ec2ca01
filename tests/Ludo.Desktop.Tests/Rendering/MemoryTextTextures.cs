/*
 * Stands in for the graphics card in text tests: textures live in a dictionary of byte arrays,
 * four bytes per pixel, and misuse fails the running test. Creating, writing, releasing and
 * flushing each add a line to one log, so a test can check their order as well as their number.
 */
using Ludo.Desktop.Rendering;
using Raylib_cs;

namespace Ludo.Desktop.Tests.Rendering;

/// <summary>Text pages and own textures as byte arrays, with a log of what was done to them.</summary>
internal sealed class MemoryTextTextures : ITextTextures
{
    /// <summary>
    /// Ids start at 1 and are not reused, so writing to or reading a released texture fails at the
    /// lookup.
    /// </summary>
    private readonly Dictionary<uint, (int Width, int Height, byte[] Pixels)> _live = [];
    private uint _nextId = 1;

    public List<string> Log { get; } = [];

    /// <summary>
    /// Counts textures ever made; LiveCount falls again on release.
    /// </summary>
    public int Created { get; private set; }

    public int LiveCount => _live.Count;

    public long LiveBytes => _live.Values.Sum(t => t.Pixels.LongLength);

    public Texture2D CreatePage(int size) => Create(new byte[size * size * 4], size, size);

    public void Write(Texture2D page, int x, int y, int width, int height, ReadOnlySpan<byte> pixels)
    {
        var (pageWidth, pageHeight, target) = _live[page.Id];
        Assert.True(x >= 0 && y >= 0 && x + width <= pageWidth && y + height <= pageHeight, $"({x}, {y}, {width}, {height}) leaves the page");
        Assert.Equal(width * height * 4, pixels.Length);
        for (var row = 0; row < height; row++)
        {
            // Source rows are packed tightly while target rows are a page width apart, so each row
            // is copied on its own.
            pixels.Slice(row * width * 4, width * 4).CopyTo(target.AsSpan(((y + row) * pageWidth + x) * 4));
        }

        Log.Add($"write {page.Id}");
    }

    /// <summary>
    /// The span is copied because the caller may reuse its buffer afterwards.
    /// </summary>
    public Texture2D CreateSingle(ReadOnlySpan<byte> pixels, int width, int height) => Create(pixels.ToArray(), width, height);

    public void Release(Texture2D texture)
    {
        Assert.True(_live.Remove(texture.Id), $"texture {texture.Id} released twice or never made");
        Log.Add($"release {texture.Id}");
    }

    public void BeforeReuse() => Log.Add("flush");

    /// <summary>The pixel a clamped linear filter would read at (x, y) of a texture.</summary>
    public ReadOnlySpan<byte> Pixel(Texture2D texture, int x, int y)
    {
        var (width, height, pixels) = _live[texture.Id];
        var at = (Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)) * 4;
        // This is a view of the stored bytes, so a later Write to the same place shows through it.
        return pixels.AsSpan(at, 4);
    }

    private Texture2D Create(byte[] pixels, int width, int height)
    {
        var id = _nextId++;
        _live[id] = (width, height, pixels);
        Created++;
        Log.Add($"create {id}");
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }
}
