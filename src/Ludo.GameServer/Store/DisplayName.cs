using System.Globalization;

namespace Ludo.GameServer.Store;

/// <summary>The server's rules for a display name: trimmed, 1 to 20 characters, nothing that is not text.</summary>
public static class DisplayName
{
    public const int MaxLength = 20;

    /// <summary>
    /// The most UTF-16 units a name may take. One character on screen (a text element) can carry any number of
    /// combining marks, so 20 of them alone bound nothing: a name of 20 such characters could be megabytes, stored
    /// and then sent in every table's frames to clients that drop a frame that large. Four units a character is
    /// room for the conjuncts of Devanagari and Gujarati names.
    /// </summary>
    public const int MaxUnits = 4 * MaxLength;

    /// <returns>The name as it is to be stored, or null when it breaks a rule.</returns>
    public static string? Normalize(string? raw)
    {
        if (raw is null)
        {
            return null;
        }
        string name;
        try
        {
            name = raw.Trim().Normalize();
        }
        catch (ArgumentException)
        {
            // A lone surrogate: not text.
            return null;
        }
        if (name.Length > MaxUnits)
        {
            return null;
        }
        var length = new StringInfo(name).LengthInTextElements;
        if (length is < 1 or > MaxLength)
        {
            return null;
        }
        foreach (var c in name)
        {
            if (IsForbidden(c))
            {
                return null;
            }
        }
        return name;
    }

    // Joiners stay allowed: Devanagari and Gujarati names need them. Direction overrides do not, and they
    // let one name pose as another.
    private static bool IsForbidden(char c) =>
        char.IsControl(c)
        || char.GetUnicodeCategory(c) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
        || c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';
}
