using SkiaSharp;

namespace Ludo.Desktop.Text;

/// <summary>Shaped text placed in lines, in pixels of the scale it was laid out for; origin top-left.</summary>
internal sealed class TextLayout
{
    public required float Width { get; init; }

    public required float Height { get; init; }

    public required IReadOnlyList<GlyphRun> Runs { get; init; }

    public required IReadOnlyList<PlacedSprite> Sprites { get; init; }

    /// <summary>The x of the caret before each character of the source text and after the last (plain text only).</summary>
    public required float[] Carets { get; init; }

    public int GlyphCount => Runs.Sum(r => r.Glyphs.Length);
}

/// <summary>Glyphs of one face, size and colour with their pen positions (baseline points).</summary>
internal sealed record GlyphRun(SKTypeface Face, float Size, bool Embolden, SKColor Colour, ushort[] Glyphs, SKPoint[] Positions);

/// <summary>An inline sprite from the text's sprite atlas and where it sits.</summary>
internal readonly record struct PlacedSprite(int Index, SKRect Rect, byte Alpha);
