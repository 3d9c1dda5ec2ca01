using Ludo.Desktop.Text;
using SkiaSharp;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Shaped, rasterised texts on the graphics card, packed onto shared pages (see <see cref="TextAtlas"/>).
/// A text keeps its place while it is drawn; changing texts (timers, counters) fill pages that are dropped
/// whole once they are the least recently drawn.
/// </summary>
internal sealed class TextTextureCache : IDisposable
{
    private readonly TextLayouter _layouter;
    private readonly Func<string, SKBitmap?> _sprites;
    private readonly TextAtlas _atlas;

    public TextTextureCache(TextLayouter layouter, Func<string, SKBitmap?> sprites, DrawStatistics statistics)
    {
        _layouter = layouter;
        _sprites = sprites;
        _atlas = new TextAtlas(new GpuTextTextures(statistics));
    }

    public TextTexture Get(in TextKey key)
    {
        if (_atlas.TryGet(key, out var known))
        {
            return known;
        }

        var request = new TextRequest(key.FontName, key.FontSize, key.Colour, key.WrapWidth, key.Alignment, key.Scale, key.RichText, key.CutWidth);
        var layout = _layouter.Layout(key.Text, request);
        var atlas = key.SpriteAtlas;
        using var bitmap = TextRasterizer.Render(layout, index => _sprites($"{atlas}/{index}"));
        using var converted = RgbaPixels.ConvertedIfNeeded(bitmap);
        return _atlas.Add(key, RgbaPixels.Of(converted ?? bitmap), bitmap.Width, bitmap.Height, layout.Width, layout.Height);
    }

    public void Dispose() => _atlas.Dispose();
}
