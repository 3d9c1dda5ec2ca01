using System.Globalization;

namespace Platform.Rendering;

/// <summary>
/// Splits a text with the game's rich-text tags into runs: &lt;sprite=N&gt; (or &lt;sprite index=N&gt;),
/// &lt;size=N&gt; (also N%, Nem, +N, -N), &lt;font=NAME&gt;, &lt;color=#RGB|#RRGGBB|#RRGGBBAA|name&gt; (or
/// &lt;colour=…&gt;), &lt;b&gt; and &lt;br&gt;, with their closing tags. Tag names ignore case. A closing tag
/// restores the style that its opening tag replaced, so nested tags read as they are written. Anything else
/// that looks like a tag, and every malformed tag, is kept as visible text: a player's name such as
/// "&lt;3 Priya" must never vanish. Every line feed ends a line, in plain text too.
/// </summary>
/// <remarks>One parser serves the headless measurer and the desktop renderer, so what is measured is what is
/// drawn. An instance keeps its style stacks between calls, so parsing the same text every frame allocates
/// nothing; it is not thread-safe.</remarks>
public sealed class RichTextParser
{
    private const int MaxTagLength = 64;

    // A larger size would ask the renderer for a texture far beyond any screen.
    private const float MaxFontSize = 1000;

    private static readonly (string Name, ColorRgba Color)[] s_namedColors =
    [
        ("white", ColorRgba.White),
        ("black", ColorRgba.Black),
        ("red", new ColorRgba(255, 0, 0, 255)),
        ("green", new ColorRgba(0, 255, 0, 255)),
        ("blue", new ColorRgba(0, 0, 255, 255)),
        ("yellow", new ColorRgba(255, 255, 0, 255)),
        ("orange", new ColorRgba(255, 165, 0, 255)),
        ("purple", new ColorRgba(128, 0, 128, 255)),
    ];

    private readonly List<float> _sizes = [];
    private readonly List<string> _fonts = [];
    private readonly List<ColorRgba> _colors = [];
    private float _baseSize;
    private string _baseFont = FontNames.Default;
    private ColorRgba _baseColor;
    private float _size;
    private string _font = FontNames.Default;
    private ColorRgba _color;
    private int _boldDepth;

    private enum TagKind
    {
        NotATag,
        Style,
        Sprite,
        LineBreak,
    }

    /// <summary>Appends the runs of <paramref name="text"/> to <paramref name="runs"/> (not cleared); with
    /// <paramref name="richText"/> false every tag is text and only line feeds split the runs.</summary>
    public void Parse(string text, float fontSize, string fontName, ColorRgba color, List<RichTextRun> runs, bool richText = true)
    {
        Reset(fontSize, fontName, color);
        var runStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '\n')
            {
                Flush(runs, runStart, i);
                runs.Add(Run(RichTextRunKind.LineBreak, i, 1, -1));
                runStart = ++i;
                continue;
            }
            if (!richText || text[i] != '<' || !TryReadTag(text, i, out var tagEnd))
            {
                i++;
                continue;
            }
            // The text before a tag keeps the style it was written in.
            var before = Run(RichTextRunKind.Text, runStart, i - runStart, -1);
            var kind = Apply(text.AsSpan(i + 1, tagEnd - i - 1), out var spriteIndex);
            if (kind == TagKind.NotATag)
            {
                i++;
                continue;
            }
            if (before.Length > 0)
            {
                runs.Add(before);
            }
            if (kind == TagKind.Sprite)
            {
                runs.Add(Run(RichTextRunKind.Sprite, i, tagEnd - i + 1, spriteIndex));
            }
            else if (kind == TagKind.LineBreak)
            {
                runs.Add(Run(RichTextRunKind.LineBreak, i, tagEnd - i + 1, -1));
            }
            i = tagEnd + 1;
            runStart = i;
        }
        Flush(runs, runStart, text.Length);
    }

    private void Reset(float fontSize, string fontName, ColorRgba color)
    {
        _baseSize = _size = fontSize;
        _baseFont = _font = fontName;
        _baseColor = _color = color;
        _boldDepth = 0;
        _sizes.Clear();
        _fonts.Clear();
        _colors.Clear();
    }

    private RichTextRun Run(RichTextRunKind kind, int start, int length, int spriteIndex) =>
        new(kind, start, length, _size, _font, _color, _boldDepth > 0, spriteIndex);

    private void Flush(List<RichTextRun> runs, int start, int end)
    {
        if (end > start)
        {
            runs.Add(Run(RichTextRunKind.Text, start, end - start, -1));
        }
    }

    private TagKind Apply(ReadOnlySpan<char> tag, out int spriteIndex)
    {
        spriteIndex = -1;
        var equals = tag.IndexOf('=');
        var name = (equals < 0 ? tag : tag[..equals]).Trim();
        if (equals < 0)
        {
            return ApplyBare(name);
        }
        var value = Unquote(tag[(equals + 1)..].Trim());
        if (value.IsEmpty)
        {
            return TagKind.NotATag;
        }
        if (Is(name, "sprite") || Is(name, "sprite index"))
        {
            return int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out spriteIndex) ? TagKind.Sprite : TagKind.NotATag;
        }
        if (Is(name, "size") && TryReadSize(value, out var size))
        {
            _sizes.Add(_size);
            _size = size;
            return TagKind.Style;
        }
        if (Is(name, "font"))
        {
            _fonts.Add(_font);
            _font = FontNames.Intern(value);
            return TagKind.Style;
        }
        if ((Is(name, "color") || Is(name, "colour")) && TryReadColor(value, out var color))
        {
            _colors.Add(_color);
            _color = color;
            return TagKind.Style;
        }
        return TagKind.NotATag;
    }

    private TagKind ApplyBare(ReadOnlySpan<char> name)
    {
        if (Is(name, "b"))
        {
            _boldDepth++;
        }
        else if (Is(name, "/b"))
        {
            _boldDepth = Math.Max(0, _boldDepth - 1);
        }
        else if (Is(name, "br"))
        {
            return TagKind.LineBreak;
        }
        else if (Is(name, "/size"))
        {
            _size = Pop(_sizes, _baseSize);
        }
        else if (Is(name, "/font"))
        {
            _font = Pop(_fonts, _baseFont);
        }
        else if (Is(name, "/color") || Is(name, "/colour"))
        {
            _color = Pop(_colors, _baseColor);
        }
        else
        {
            return TagKind.NotATag;
        }
        return TagKind.Style;
    }

    /// <summary>The style an opening tag replaced; the base style when a closing tag has no opening one.</summary>
    private static T Pop<T>(List<T> stack, T baseValue)
    {
        if (stack.Count == 0)
        {
            return baseValue;
        }
        var value = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        return value;
    }

    private static bool Is(ReadOnlySpan<char> name, string expected) => name.Equals(expected, StringComparison.OrdinalIgnoreCase);

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0] ? value[1..^1] : value;

    private bool TryReadSize(ReadOnlySpan<char> value, out float size)
    {
        bool read;
        if (value.EndsWith('%'))
        {
            read = TryNumber(value[..^1], out size);
            size *= _baseSize / 100;
        }
        else if (value.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            read = TryNumber(value[..^2], out size);
            size *= _baseSize;
        }
        else if (value[0] is '+' or '-')
        {
            read = TryNumber(value, out size);
            size += _size;
        }
        else
        {
            read = TryNumber(value, out size);
        }
        return read && size is > 0 and < MaxFontSize;
    }

    private static bool TryNumber(ReadOnlySpan<char> text, out float number) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out number) && float.IsFinite(number);

    private static bool TryReadColor(ReadOnlySpan<char> value, out ColorRgba color)
    {
        foreach (var (name, named) in s_namedColors)
        {
            if (Is(value, name))
            {
                color = named;
                return true;
            }
        }
        if (value.Length == 4 && value[0] == '#'
            && uint.TryParse(value[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb))
        {
            color = new ColorRgba(Nibble(rgb >> 8), Nibble(rgb >> 4), Nibble(rgb), 255);
            return true;
        }
        color = default;
        return value.Length is 7 or 9 && value[0] == '#' && ColorRgba.TryParseHex(value, out color);
    }

    private static byte Nibble(uint value) => (byte)((value & 0xF) * 17);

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
            if (text[j] is '<' or '\n')
            {
                break;
            }
        }
        close = -1;
        return false;
    }
}
