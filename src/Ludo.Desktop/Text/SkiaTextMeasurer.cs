using Platform.Rendering;
using SkiaSharp;

namespace Ludo.Desktop.Text;

/// <summary>
/// The client's text measurer with the renderer's own shaping, so layout and drawing agree. Sizes come
/// back in canvas units; recent answers are kept because layout asks for the same texts every frame.
/// </summary>
internal sealed class SkiaTextMeasurer(TextLayouter layouter) : ITextMeasurer
{
    private const int Capacity = 1024;

    private readonly Dictionary<(string Text, string Font, float Size, float Wrap, bool Rich, float Cut), TextLayout> _recent = [];

    public TextSize Measure(string text, string fontName, float fontSize, float maxWidth, bool richText, float cutWidth)
    {
        var layout = Layout(text, fontName, fontSize, maxWidth > 0 ? maxWidth : 0, richText, cutWidth > 0 ? cutWidth : 0);
        return new TextSize(layout.Width, layout.Height);
    }

    public void CaretPositions(string text, string fontName, float fontSize, List<float> positions)
    {
        positions.Clear();
        positions.AddRange(Layout(text, fontName, fontSize, 0, rich: false, cut: 0).Carets);
    }

    private TextLayout Layout(string text, string fontName, float fontSize, float wrap, bool rich, float cut)
    {
        var key = (text, fontName, fontSize, wrap, rich, cut);
        if (_recent.TryGetValue(key, out var layout))
        {
            return layout;
        }

        if (_recent.Count >= Capacity)
        {
            _recent.Clear();
        }

        layout = layouter.Layout(text, new TextRequest(fontName, fontSize, SKColors.White, wrap, TextAlignment.Left, 1, rich, cut));
        _recent[key] = layout;
        return layout;
    }
}
