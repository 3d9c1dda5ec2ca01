using SkiaSharp;

namespace Ludo.Desktop.Text;

/// <summary>The look of a stretch of rich text: size in canvas units, chosen face, colour and weight.</summary>
/// <param name="Font">The script face named by a font tag or the command's font, or null for the default.</param>
internal readonly record struct RichStyle(float Size, TextScript? Font, SKColor Colour, bool Bold);
