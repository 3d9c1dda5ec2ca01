using SkiaSharp;

namespace Ludo.Desktop.Text;

/// <summary>The look of a stretch of rich text: size in canvas units, chosen font, colour and weight.</summary>
/// <param name="Font">The font named by a font tag or the command's font.</param>
internal readonly record struct RichStyle(float Size, FontChoice Font, SKColor Colour, bool Bold);

/// <summary>
/// What a logical font name asks for: the script whose face it means (null: the default) and the language
/// whose letter forms to use (Marathi draws some Devanagari letters differently from Hindi).
/// </summary>
internal readonly record struct FontChoice(TextScript? Script, string? Language)
{
    public static readonly FontChoice Default = new(null, null);
}
