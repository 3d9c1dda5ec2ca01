using Ludo.Desktop.Text;
using SkiaSharp;

namespace Ludo.Desktop.Rendering;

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
