using System.Text.Json;
using Ludo.Protocol;
using Platform.Logging;

namespace Common;

/// <summary>The wrapper a JSON array of a response is read through: {"value": [...]}.</summary>
public sealed class BaseResponse<T>
{
    public T value = default!;
}

/// <summary>Reads the JSON arrays that responses carry as text under "value".</summary>
public static class BaseResponse
{
    public const string ValueKey = "value";

    private static readonly JsonSerializerOptions s_options = new() { IncludeFields = true };

    /// <summary>
    /// The rows of the array under "value", in array order; the same rows the wrapped form {"value": [...]} holds. A response without that text, or with text that
    /// is not an array of such rows, gives an empty list and an error line: a bad answer never stops a screen.
    /// </summary>
    public static List<T> ReadList<T>(ServerObject? response)
        where T : class
    {
        var text = response?.GetUtfString(ValueKey);
        if (text is null)
        {
            Log.Error($"Response without a \"{ValueKey}\" text; no {typeof(T).Name} rows.");
            return [];
        }
        return ReadList<T>(text);
    }

    /// <summary>The rows of a JSON array text; see <see cref="ReadList{T}(ServerObject)"/>.</summary>
    public static List<T> ReadList<T>(string arrayText)
        where T : class
    {
        try
        {
            // Read as the array itself rather than pasted into a wrapper text, so the text cannot close
            // the wrapper early and smuggle in a "value" of its own.
            var rows = JsonSerializer.Deserialize<List<T?>>(arrayText, s_options);
            return rows is null ? [] : [.. rows.OfType<T>()];
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // Unpaired surrogates surface as ArgumentException or InvalidOperationException, not as JsonException.
            Log.Error($"Unreadable {typeof(T).Name} rows: {LogText.Escape(exception.Message)}");
            return [];
        }
    }
}
