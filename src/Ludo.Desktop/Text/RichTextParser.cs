/*
 * Scans the text once from left to right, collecting plain characters in a buffer and cutting a
 * new element at each line break or accepted tag. Apply interprets one tag: it returns the style
 * that follows, or null to leave the tag as text. Sizes, fonts and colours each have their own
 * stack, so tags of different kinds may overlap without being nested. The stacks and the bold
 * depth live in Parse and are changed by Apply, so they last for one call only.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Ludo.Desktop.Text;

/// <summary>
/// Splits text with the tags the game writes (<c>&lt;sprite=N&gt;</c>, <c>&lt;size=N&gt;</c>, <c>&lt;font=NAME&gt;</c>,
/// <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;b&gt;</c> and their closing forms) into styled elements. Any other tag, or a
/// known tag with a value it cannot read, stays in the text as written. Control characters other than the
/// line break become spaces.
/// </summary>
internal static class RichTextParser
{
    /// <summary>
    /// Names match in any case. Green is spelled out because SKColors.Green is the darker 0x008000.
    /// </summary>
    private static readonly Dictionary<string, SKColor> s_namedColours = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = SKColors.White,
        ["black"] = SKColors.Black,
        ["red"] = SKColors.Red,
        ["green"] = new SKColor(0x00, 0xFF, 0x00),
        ["blue"] = SKColors.Blue,
        ["yellow"] = SKColors.Yellow,
        ["orange"] = SKColors.Orange,
        ["purple"] = SKColors.Purple,
    };

    /// <summary>
    /// With richText off, a '&lt;' is an ordinary character, but a line feed still makes a break.
    /// </summary>
    public static List<RichElement> Parse(string text, RichStyle baseStyle, Func<string, FontChoice> fontByName, bool richText = true)
    {
        var elements = new List<RichElement>();
        var sizes = new Stack<float>();
        var fonts = new Stack<FontChoice>();
        var colours = new Stack<SKColor>();
        // Bold needs only a count, since there is no earlier value to restore: in
        // "<b><b>x</b>y</b>" the y is still bold at depth 1.
        var boldDepth = 0;
        var style = baseStyle;
        var pending = new StringBuilder();

        // Buffered text takes the style current at the time of the flush, so this must run before
        // style changes and before any sprite or break is added.
        void Flush()
        {
            if (pending.Length > 0)
            {
                elements.Add(new RichRun(pending.ToString(), style));
                pending.Clear();
            }
        }

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                Flush();
                elements.Add(new RichBreak(style));
                continue;
            }

            // A '<' with no '>' after it gives -1 and is kept as text.
            var close = c == '<' && richText ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                // A tab or another control character has no glyph; it shows as the space it stands for.
                pending.Append(char.IsControl(c) ? ' ' : c);
                continue;
            }

            var tag = text[(i + 1)..close];
            var next = Apply(tag, baseStyle, style, sizes, fonts, colours, ref boldDepth, fontByName, out var sprite, out var lineBreak);
            if (next is null)
            {
                // Only the '<' is kept, and scanning resumes right after it, so a real tag inside
                // is still found: "<<b>x" gives a plain "<" and then a bold "x".
                pending.Append(c);
                continue;
            }

            Flush();
            if (sprite is { } index)
            {
                elements.Add(new RichSprite(index, style));
            }

            if (lineBreak)
            {
                elements.Add(new RichBreak(style));
            }

            // Set only after the flush and the elements above, which belong to the style before
            // the tag.
            style = next.Value;
            // The loop's own increment then steps past the '>'.
            i = close;
        }

        Flush();
        return elements;
    }

    /// <summary>The style after a tag, or null when the tag is not one of ours (it is then shown as text).</summary>
    private static RichStyle? Apply(
        string tag,
        RichStyle baseStyle,
        RichStyle style,
        Stack<float> sizes,
        Stack<FontChoice> fonts,
        Stack<SKColor> colours,
        ref int boldDepth,
        Func<string, FontChoice> fontByName,
        out int? sprite,
        out bool lineBreak)
    {
        sprite = null;
        lineBreak = false;
        var equals = tag.IndexOf('=', StringComparison.Ordinal);
        // Trimming and lower-casing let "<B >" count as "b".
        var name = (equals < 0 ? tag : tag[..equals]).Trim().ToLowerInvariant();
        // Null means there was no '=', which the cases below tell apart from an empty value:
        // "<b=1>" is not a bold tag and stays as text.
        var value = equals < 0 ? null : Unquote(tag[(equals + 1)..].Trim());
        switch (name)
        {
            case "b" when value is null:
                boldDepth++;
                return style with { Bold = true };
            case "/b" when value is null:
                // The floor at zero keeps a stray closing tag from cancelling a later opening one.
                boldDepth = Math.Max(0, boldDepth - 1);
                return style with { Bold = boldDepth > 0 || baseStyle.Bold };
            case "br" when value is null:
                lineBreak = true;
                return style;
            // NumberStyles.None admits digits only, so a sign, as in "-1", makes the tag plain
            // text.
            case "sprite" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var index):
                sprite = index;
                return style;
            case "sprite index" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var indexed):
                sprite = indexed;
                return style;
            case "size" when value is not null && ReadSize(value, baseStyle.Size, style.Size) is { } size:
                sizes.Push(style.Size);
                return style with { Size = size };
            case "/size" when value is null:
                // A closing tag without an opening one is still consumed and returns to the base
                // size; fonts and colours behave alike.
                return style with { Size = sizes.Count > 0 ? sizes.Pop() : baseStyle.Size };
            case "font" when value is not null:
                fonts.Push(style.Font);
                return style with { Font = fontByName(value) };
            case "/font" when value is null:
                return style with { Font = fonts.Count > 0 ? fonts.Pop() : baseStyle.Font };
            case "color" or "colour" when value is not null && ReadColour(value) is { } colour:
                colours.Push(style.Colour);
                return style with { Colour = colour };
            case "/color" or "/colour" when value is null:
                return style with { Colour = colours.Count > 0 ? colours.Pop() : baseStyle.Colour };
            default:
                return null;
        }
    }

    /// <summary>
    /// Quotes go only as a matching pair, so a lone quote mark stays in the value.
    /// </summary>
    private static string Unquote(string value) =>
        value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0] ? value[1..^1] : value;

    /// <summary>
    /// Percent and em count from the base size, signed values from the current one. With base 24
    /// and current 30, "50%" is 12, "1.5em" is 36, "+4" is 34, "-4" is 26 and "18" is 18.
    /// </summary>
    private static float? ReadSize(string value, float baseSize, float current)
    {
        static float? Number(string s) =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && float.IsFinite(n) ? n : null;

        float? size = value switch
        {
            _ when value.EndsWith('%') => Number(value[..^1]) * baseSize / 100,
            _ when value.EndsWith("em", StringComparison.OrdinalIgnoreCase) => Number(value[..^2]) * baseSize,
            _ when value.StartsWith('+') || value.StartsWith('-') => current + Number(value),
            _ => Number(value),
        };
        // An unreadable number arrives here as null, because arithmetic with null gives null, and
        // fails the range just as 0 or 1000 does.
        return size is > 0 and < 1000 ? size : null;
    }

    private static SKColor? ReadColour(string value)
    {
        if (s_namedColours.TryGetValue(value, out var named))
        {
            return named;
        }

        // The lengths include the '#', so three, six or eight digits are accepted.
        if (value.Length is 4 or 7 or 9 && value[0] == '#' && value[1..].All(Uri.IsHexDigit))
        {
            // Short forms double each digit: "#F80" becomes "FF8800", and the added "FF" makes it
            // opaque, giving red 255, green 136, blue 0. With eight digits, the last two are the
            // alpha.
            var hex = value.Length == 4 ? string.Concat(value[1..].Select(ch => $"{ch}{ch}")) : value[1..];
            var rgba = uint.Parse(hex.Length == 6 ? hex + "FF" : hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return new SKColor((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        }

        return null;
    }
}
