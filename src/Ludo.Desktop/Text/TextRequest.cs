using SkiaSharp;

namespace Ludo.Desktop.Text;

internal enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>What to lay out: the logical font, size in canvas units, colour, wrap width in canvas units (0: none), pixel
/// scale, whether tags are read, and the width in canvas units of one line cut with an ellipsis (0: no cut).</summary>
internal readonly record struct TextRequest(
    string FontName,
    float Size,
    SKColor Colour,
    float WrapWidth,
    TextAlignment Alignment,
    float Scale,
    bool RichText = true,
    float CutWidth = 0);
