namespace Platform.Rendering;

/// <summary>
/// Splits a text with the game's rich-text tags into runs: &lt;sprite=N&gt;, &lt;size=N&gt;,
/// &lt;font=NAME&gt;, &lt;color=#RRGGBB&gt; and &lt;b&gt; (with their closing tags). Anything else
/// that looks like a tag, and every malformed tag, is kept as visible text: a player's name such as
/// "&lt;3 Priya" must never vanish.
/// </summary>
public static class RichTextParser
{
    private const int MaxTagLength = 64;

    /// <summary>Appends the runs of <paramref name="text"/> to <paramref name="runs"/> (not cleared).</summary>
    public static void Parse(string text, float fontSize, string fontName, ColorRgba color, List<RichTextRun> runs)
    {
        var size = fontSize;
        var font = fontName;
        var currentColor = color;
        var bold = false;
        var runStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<' || !TryReadTag(text, i, out var tagEnd))
            {
                i++;
                continue;
            }
            var tag = text.AsSpan(i + 1, tagEnd - i - 1);
            var recognised = true;
            var spriteIndex = -1;
            if (tag.SequenceEqual("b"))
            {
                Flush(runs, text, runStart, i, size, font, currentColor, bold);
                bold = true;
            }
            else if (tag.SequenceEqual("/b"))
            {
                Flush(runs, text, runStart, i, size, font, currentColor, bold);
                bold = false;
            }
            else if (tag.SequenceEqual("/size"))
            {
                Flush(runs, text, runStart, i, size, font, currentColor, bold);
                size = fontSize;
            }
            else if (tag.SequenceEqual("/font"))
            {
                Flush(runs, text, runStart, i, size, font, currentColor, bold);
                font = fontName;
            }
            else if (tag.SequenceEqual("/color"))
            {
                Flush(runs, text, runStart, i, size, font, currentColor, bold);
                currentColor = color;
            }
            else if (TryValue(tag, "size=", out var sizeText) && float.TryParse(sizeText,
                         System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var newSize)
                     && newSize > 0 && float.IsFinite(newSize))
            {
                Flush(runs, text, runStart, i, size, font, currentColor, bold);
                size = newSize;
            }
            else if (TryValue(tag, "font=", out var fontText) && fontText.Length > 0)
            {
                Flush(runs, text, runStart, i, size, font, currentColor, bold);
                font = FontNames.Intern(fontText.Trim('"'));
            }
            else if (TryValue(tag, "color=", out var colorText) && ColorRgba.TryParseHex(colorText, out var newColor))
            {
                Flush(runs, text, runStart, i, size, font, currentColor, bold);
                currentColor = newColor;
            }
            else if (TryValue(tag, "sprite=", out var spriteText) && int.TryParse(spriteText,
                         System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out spriteIndex))
            {
                Flush(runs, text, runStart, i, size, font, currentColor, bold);
                runs.Add(new RichTextRun(RichTextRunKind.Sprite, i, tagEnd - i + 1, size, font, currentColor, bold, spriteIndex));
            }
            else
            {
                recognised = false;
            }
            if (recognised)
            {
                i = tagEnd + 1;
                runStart = i;
            }
            else
            {
                i++;
            }
        }
        Flush(runs, text, runStart, text.Length, size, font, currentColor, bold);
    }

    private static bool TryReadTag(string text, int open, out int close)
    {
        var limit = Math.Min(text.Length, open + MaxTagLength);
        for (var j = open + 1; j < limit; j++)
        {
            if (text[j] == '>')
            {
                close = j;
                return j > open + 1;
            }
            if (text[j] == '<')
            {
                break;
            }
        }
        close = -1;
        return false;
    }

    private static bool TryValue(ReadOnlySpan<char> tag, string prefix, out ReadOnlySpan<char> value)
    {
        if (tag.StartsWith(prefix, StringComparison.Ordinal))
        {
            value = tag[prefix.Length..];
            return true;
        }
        value = default;
        return false;
    }

    private static void Flush(List<RichTextRun> runs, string text, int start, int end, float size, string font, ColorRgba color, bool bold)
    {
        if (end > start && start < text.Length)
        {
            runs.Add(new RichTextRun(RichTextRunKind.Text, start, end - start, size, font, color, bold, -1));
        }
    }
}
