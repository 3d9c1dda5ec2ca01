using System.Globalization;

namespace Ludo.Desktop.Text;

/// <summary>The writing systems the game's four languages use; each has its own font.</summary>
internal enum TextScript
{
    Latin,
    Devanagari,
    Gujarati,
}

internal static class TextScripts
{
    /// <summary>The script of a character, or null for one shared by every script (space, digit, punctuation, joiner).</summary>
    public static TextScript? Of(int codePoint)
    {
        if (codePoint is >= 0x0900 and <= 0x097F or >= 0xA8E0 and <= 0xA8FF or >= 0x1CD0 and <= 0x1CFF)
        {
            // The danda and double danda are shared with Gujarati text; they follow their neighbours.
            return codePoint is 0x0964 or 0x0965 ? null : TextScript.Devanagari;
        }

        if (codePoint is >= 0x0A80 and <= 0x0AFF)
        {
            return TextScript.Gujarati;
        }

        var category = CharUnicodeInfo.GetUnicodeCategory(codePoint);
        return category switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter => TextScript.Latin,
            _ => null,
        };
    }
}
