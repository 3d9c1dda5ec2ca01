/*
 * Turns a sequence into the text of a JSON array of objects: it opens and closes each object
 * itself, while the caller's callback writes only the properties.
 */
using System.Text;
using System.Text.Json;

namespace Ludo.GameServer.Economy;

/// <summary>The JSON array text that a list travels as inside a response's "value".</summary>
internal static class JsonArrayText
{
    public static string Of<T>(IEnumerable<T> items, Action<Utf8JsonWriter, T> writeFields)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var item in items)
            {
                writer.WriteStartObject();
                writeFields(writer, item);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        // Disposing the writer has flushed it, so Length covers the whole text; the buffer itself
        // may be longer, hence the explicit count.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
