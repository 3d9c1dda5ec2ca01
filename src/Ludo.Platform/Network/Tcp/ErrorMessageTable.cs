using System.Globalization;
using System.Text;

namespace Platform.Network;

/// <summary>The texts the game sets for the server's error codes; {0}, {1}, … take the error's arguments.</summary>
internal sealed class ErrorMessageTable
{
    private readonly Dictionary<short, string> _texts = [];

    public void Set(short code, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _texts[code] = text;
    }

    /// <summary>The game's text for <paramref name="code"/> filled with <paramref name="arguments"/>, or the server's own message.</summary>
    public string Resolve(short code, string? serverMessage, IReadOnlyList<string> arguments) =>
        _texts.TryGetValue(code, out var text) ? Fill(text, arguments) : serverMessage ?? $"Error {code}";

    // Not string.Format: a stray brace in a text, or an argument the server did not send, must not throw.
    internal static string Fill(string text, IReadOnlyList<string> arguments)
    {
        var result = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var close = text[i] == '{' ? text.IndexOf('}', i + 1) : -1;
            if (close > i + 1
                && int.TryParse(text.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index)
                && index < arguments.Count)
            {
                result.Append(arguments[index]);
                i = close + 1;
                continue;
            }
            result.Append(text[i]);
            i++;
        }
        return result.ToString();
    }
}
