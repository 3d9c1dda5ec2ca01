using Ludo.Desktop.Text;
using Raylib_cs;
using SkiaSharp;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Shaped, rasterised texts on the graphics card, least recently used first out. A text keeps its
/// texture while it is drawn every frame; changing texts (timers, counters) push old ones out.
/// </summary>
internal sealed class TextTextureCache : IDisposable
{
    private readonly TextLayouter _layouter;
    private readonly Func<string, SKBitmap?> _sprites;
    private readonly int _capacity;
    private readonly long _byteBudget;
    private readonly Dictionary<TextKey, LinkedListNode<Entry>> _entries = [];
    private readonly LinkedList<Entry> _recent = new();
    private long _bytes;

    public TextTextureCache(TextLayouter layouter, Func<string, SKBitmap?> sprites, int capacity = 768, long byteBudget = 96L << 20)
    {
        _layouter = layouter;
        _sprites = sprites;
        _capacity = capacity;
        _byteBudget = byteBudget;
    }

    public TextTexture Get(in TextKey key)
    {
        if (_entries.TryGetValue(key, out var node))
        {
            _recent.Remove(node);
            _recent.AddFirst(node);
            return node.Value.Texture;
        }

        var texture = Create(key);
        node = _recent.AddFirst(new Entry(key, texture));
        _entries[key] = node;
        _bytes += texture.Texture.Width * (long)texture.Texture.Height * 4;
        while (_entries.Count > 1 && (_entries.Count > _capacity || _bytes > _byteBudget))
        {
            Evict(_recent.Last!);
        }

        return texture;
    }

    public void Dispose()
    {
        while (_recent.Last is { } last)
        {
            Evict(last);
        }
    }

    private TextTexture Create(in TextKey key)
    {
        var request = new TextRequest(key.FontName, key.FontSize, key.Colour, key.WrapWidth, key.Alignment, key.Scale, key.RichText, key.CutWidth);
        var layout = _layouter.Layout(key.Text, request);
        var atlas = key.SpriteAtlas;
        using var bitmap = TextRasterizer.Render(layout, index => _sprites($"{atlas}/{index}"));
        var texture = GpuTextures.Upload(bitmap);
        return new TextTexture(texture, layout.Width, layout.Height);
    }

    private void Evict(LinkedListNode<Entry> node)
    {
        _recent.Remove(node);
        _entries.Remove(node.Value.Key);
        var texture = node.Value.Texture.Texture;
        _bytes -= texture.Width * (long)texture.Height * 4;
        Raylib.UnloadTexture(texture);
    }

    private sealed record Entry(TextKey Key, TextTexture Texture);
}

/// <summary>A rasterised text: its texture (with <see cref="TextRasterizer.Padding"/> round it) and the layout's size in pixels.</summary>
internal sealed record TextTexture(Texture2D Texture, float LayoutWidth, float LayoutHeight);

/// <summary>Everything that changes the pixels of a rasterised text; the alpha is applied when drawing.</summary>
internal readonly record struct TextKey(
    string Text,
    string FontName,
    float FontSize,
    SKColor Colour,
    float WrapWidth,
    TextAlignment Alignment,
    string SpriteAtlas,
    float Scale,
    bool RichText = true,
    float CutWidth = 0);
