using Platform.Rendering;
using SkiaSharp;

namespace Ludo.Desktop.Text;

/// <summary>Turns the engine's rich-text runs into the elements and drawing styles the layouter shapes, so the
/// desktop draws exactly the runs the engine measures.</summary>
internal static class RichElements
{
    public static List<RichElement> FromRuns(string text, List<RichTextRun> runs, Func<string, FontChoice> fontByName)
    {
        var elements = new List<RichElement>(runs.Count);
        foreach (var run in runs)
        {
            var style = new RichStyle(run.FontSize, fontByName(run.FontName), ToSkia(run.Color), run.Bold);
            elements.Add(run.Kind switch
            {
                RichTextRunKind.Sprite => new RichSprite(run.SpriteIndex, style),
                RichTextRunKind.LineBreak => new RichBreak(style),
                _ => new RichRun(Visible(text.AsSpan(run.Start, run.Length)), style),
            });
        }

        return elements;
    }

    public static ColorRgba ToRgba(SKColor colour) => new(colour.Red, colour.Green, colour.Blue, colour.Alpha);

    private static SKColor ToSkia(ColorRgba colour) => new(colour.R, colour.G, colour.B, colour.A);

    /// <summary>The characters to shape: a tab or another control character has no glyph, so it shows as the space
    /// it stands for (the length stays, so caret positions still match the source).</summary>
    private static string Visible(ReadOnlySpan<char> text)
    {
        Span<char> copy = text.Length <= 256 ? stackalloc char[text.Length] : new char[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            copy[i] = char.IsControl(text[i]) ? ' ' : text[i];
        }

        return new string(copy);
    }
}
