using System.Globalization;

namespace Platform.Rendering;

/// <summary>
/// A fixed-advance approximation: every user-perceived character is <see cref="AdvanceFactor"/> of the
/// font size wide and a line is <see cref="LineFactor"/> of it high; inline sprites are square.
/// Deterministic, so layout tests know the numbers. Like the renderer, an ellipsis line is cut at a
/// character boundary so that the kept characters and the ellipsis fit.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public const float AdvanceFactor = 0.5f;
    public const float LineFactor = 1.2f;

    private readonly RichTextParser _parser = new();
    private readonly List<RichTextRun> _runs = [];

    public TextSize Measure(string text, string fontName, float fontSize, float maxWidth, bool richText, float cutWidth)
    {
        if (cutWidth > 0)
        {
            var line = Measure(text.ReplaceLineEndings(" "), fontName, fontSize, 0, richText, oneLine: true);
            if (line.Width <= cutWidth)
            {
                return line;
            }
            var advance = fontSize * AdvanceFactor;
            var kept = MathF.Floor(Math.Max(0, cutWidth - advance) / advance);
            return new TextSize(kept * advance + advance, line.Height);
        }
        return Measure(text, fontName, fontSize, maxWidth, richText, oneLine: false);
    }

    /// <param name="oneLine">A line break counts as a space, as on a line cut with an ellipsis.</param>
    private TextSize Measure(string text, string fontName, float fontSize, float maxWidth, bool richText, bool oneLine)
    {
        _runs.Clear();
        _parser.Parse(text, fontSize, fontName, ColorRgba.White, _runs, richText);
        var lineWidth = 0f;
        var lineHeight = 0f;
        var widest = 0f;
        var height = 0f;
        var wordWidth = 0f;
        var trailingSpaces = 0f;
        var spacesBeforeWord = 0f;
        foreach (var run in _runs)
        {
            lineHeight = Math.Max(lineHeight, run.FontSize * LineFactor);
            if (run.Kind == RichTextRunKind.Sprite)
            {
                Place(run.FontSize, isSpace: false);
                continue;
            }
            if (run.Kind == RichTextRunKind.LineBreak)
            {
                if (oneLine)
                {
                    Place(run.FontSize * AdvanceFactor, isSpace: true);
                    continue;
                }
                widest = Math.Max(widest, lineWidth - trailingSpaces);
                height += lineHeight;
                lineWidth = 0;
                wordWidth = 0;
                trailingSpaces = 0;
                continue;
            }
            var span = text.AsSpan(run.Start, run.Length);
            var index = 0;
            while (index < span.Length)
            {
                var length = StringInfo.GetNextTextElementLength(span[index..]);
                Place(run.FontSize * AdvanceFactor, span[index] == ' ');
                index += length;
            }
        }
        widest = Math.Max(widest, lineWidth - trailingSpaces);
        height += lineHeight;
        return new TextSize(widest, height);

        void Place(float advance, bool isSpace)
        {
            if (isSpace)
            {
                wordWidth = 0;
                trailingSpaces += advance;
                lineWidth += advance;
                return;
            }
            if (wordWidth == 0)
            {
                spacesBeforeWord = trailingSpaces;
            }
            trailingSpaces = 0;
            if (maxWidth > 0 && lineWidth + advance > maxWidth && lineWidth > 0)
            {
                // The word moves to the next line whole unless it alone is wider than the box.
                var startsLine = lineWidth - wordWidth - spacesBeforeWord <= 0;
                var carried = startsLine ? 0 : wordWidth;
                widest = Math.Max(widest, startsLine ? lineWidth : lineWidth - carried - spacesBeforeWord);
                height += lineHeight;
                lineWidth = carried;
                spacesBeforeWord = 0;
            }
            lineWidth += advance;
            wordWidth += advance;
        }
    }

    public void CaretPositions(string text, string fontName, float fontSize, List<float> positions)
    {
        positions.Clear();
        var advance = fontSize * AdvanceFactor;
        var x = 0f;
        var index = 0;
        while (index < text.Length)
        {
            var length = StringInfo.GetNextTextElementLength(text.AsSpan(index));
            for (var k = 0; k < length; k++)
            {
                positions.Add(x);
            }
            x += advance;
            index += length;
        }
        positions.Add(x);
    }
}
