using System.Globalization;
using System.Text;

namespace Ludo.Protocol;

/// <summary>
/// How text from outside (a server, a player, a file) goes into a log line: control characters escaped,
/// so a line break in a name cannot start a forged line, and the values of secret-named keys masked.
/// </summary>
public static class LogText
{
    /// <summary>What a masked value is written as.</summary>
    public const string Masked = "***";

    // A key names a secret when its last word ends in one of these: "token", "idToken", "refresh_token",
    // "apiKey", "password". Game words such as "tokens" (the pieces) or "token_number" stay readable.
    private static readonly string[] s_secretEndings =
        ["token", "secret", "password", "passwd", "pwd", "key", "credential", "credentials", "cookie", "nonce", "signature", "authorization"];

    /// <summary>The text with backslashes, quotes, control characters, line separators and lone surrogates escaped.</summary>
    public static string Escape(string? text)
    {
        if (text is null)
        {
            return "null";
        }
        if (!NeedsEscape(text))
        {
            return text;
        }
        var escaped = new StringBuilder(text.Length + 8);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                escaped.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\\':
                    escaped.Append(@"\\");
                    break;
                case '"':
                    escaped.Append("\\\"");
                    break;
                case '\n':
                    escaped.Append(@"\n");
                    break;
                case '\r':
                    escaped.Append(@"\r");
                    break;
                case '\t':
                    escaped.Append(@"\t");
                    break;
                default:
                    if (IsUnsafe(c))
                    {
                        escaped.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        escaped.Append(c);
                    }
                    break;
            }
        }
        return escaped.ToString();
    }

    /// <summary>The text escaped and in double quotes; <c>null</c> without quotes when there is none.</summary>
    public static string Quote(string? text) => text is null ? "null" : "\"" + Escape(text) + "\"";

    /// <summary>Whether a key or variable name names a token or another secret, whatever its case or word style.</summary>
    public static bool IsSecretName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }
        var lastWord = LastWord(name);
        foreach (var ending in s_secretEndings)
        {
            if (lastWord.EndsWith(ending, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    private static ReadOnlySpan<char> LastWord(string name)
    {
        var end = name.Length;
        while (end > 0 && !char.IsLetterOrDigit(name[end - 1]))
        {
            end--;
        }
        var start = end;
        while (start > 0 && char.IsLetterOrDigit(name[start - 1]))
        {
            start--;
            // camelCase: "refreshToken" ends its last word at the capital T.
            if (char.IsUpper(name[start]) && start > 0 && char.IsLower(name[start - 1]))
            {
                break;
            }
        }
        return name.AsSpan(start, end - start);
    }

    private static bool NeedsEscape(string text)
    {
        foreach (var c in text)
        {
            if (c is '\\' or '"' || IsUnsafe(c) || char.IsSurrogate(c))
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsUnsafe(char c) =>
        char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029'
        // Format characters include the direction overrides that make a line read other than it is stored.
        || char.GetUnicodeCategory(c) == UnicodeCategory.Format;
}
