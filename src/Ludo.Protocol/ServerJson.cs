/*
 * Converts server objects and arrays to type-tagged JSON and back. Writing walks the tree through
 * WriteObject and WriteArray, which hand each child to WriteValue, and that calls back into them
 * for nested containers. Reading parses the text into a JsonDocument, then ReadObject, ReadArray
 * and ReadValue mirror the same recursion and build new values before the document is disposed.
 * Both the parse and the walk run inside Guarded, so malformed JSON and a wrong shape alike reach
 * the caller as FormatException.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Ludo.Protocol;

/// <summary>
/// JSON text of server objects. Each value is written as a one-member object naming its type, for example
/// <c>{"id":{"int":2},"score":{"long":5}}</c>, because plain JSON numbers cannot tell an int from a long.
/// </summary>
internal static class ServerJson
{
    /// <summary>
    /// The tags are part of the format: WriteValue emits them and ReadValue matches them, so
    /// changing one makes text written earlier unreadable.
    /// </summary>
    private const string IntTag = "int";
    private const string LongTag = "long";
    private const string DoubleTag = "double";
    private const string BoolTag = "bool";
    private const string StringTag = "string";
    private const string ObjectTag = "object";
    private const string ArrayTag = "array";

    /// <summary>
    /// Counts JSON levels, two for each typed level, so 128 admits 64 nested objects or arrays, the
    /// outer one included.
    /// </summary>
    private static readonly JsonDocumentOptions s_readOptions = new() { MaxDepth = 128 };

    public static string Write(ServerObject obj) => Write(writer => WriteObject(writer, obj));

    public static string Write(ServerArray array) => Write(writer => WriteArray(writer, array));

    public static ServerObject ReadObject(string json) => Read(json, ReadObject);

    public static byte[] WriteUtf8(ServerObject obj)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read, because disposing flushes the
        // JSON it still holds.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            WriteObject(writer, obj);
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <param name="maxDepth">The deepest nesting of objects and arrays accepted, the outer object counting as 1.</param>
    public static ServerObject ReadObjectUtf8(ReadOnlySequence<byte> utf8, int maxDepth) =>
        Guarded(() =>
        {
            // Every typed value is wrapped in a one-member object, so each level of nesting is two levels of JSON.
            using var document = JsonDocument.Parse(utf8, new JsonDocumentOptions { MaxDepth = 2 * maxDepth });
            return ReadObject(document.RootElement);
        });

    public static ServerArray ReadArray(string json) => Read(json, ReadArray);

    private static string Write(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            write(writer);
        }
        // GetBuffer returns the whole backing array, unused tail included, so the stream's length
        // limits what is decoded.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    private static void WriteObject(Utf8JsonWriter writer, ServerObject obj)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in obj.Entries)
        {
            writer.WritePropertyName(key);
            WriteValue(writer, value);
        }
        writer.WriteEndObject();
    }

    private static void WriteArray(Utf8JsonWriter writer, ServerArray array)
    {
        writer.WriteStartArray();
        foreach (var value in array.Values)
        {
            WriteValue(writer, value);
        }
        writer.WriteEndArray();
    }

    /// <summary>
    /// Wraps the value in an object whose single member is its tag. The tag keeps a double of 5
    /// distinct from an int even though both are written as 5. A new ServerDataType needs a case
    /// here and in ReadValue; without one this writes an empty object, which ReadValue rejects.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter writer, ServerValue value)
    {
        writer.WriteStartObject();
        switch (value.Type)
        {
            case ServerDataType.Int:
                writer.WriteNumber(IntTag, value.AsInt);
                break;
            case ServerDataType.Long:
                writer.WriteNumber(LongTag, value.AsLong);
                break;
            case ServerDataType.Double:
                writer.WriteNumber(DoubleTag, value.AsDouble);
                break;
            case ServerDataType.Bool:
                writer.WriteBoolean(BoolTag, value.AsBool);
                break;
            case ServerDataType.UtfString:
                writer.WriteString(StringTag, value.AsUtfString);
                break;
            case ServerDataType.ServerObject:
                writer.WritePropertyName(ObjectTag);
                // Never null here: the ServerValue factories refuse null, and the type was just
                // matched.
                WriteObject(writer, value.AsObject!);
                break;
            case ServerDataType.ServerArray:
                writer.WritePropertyName(ArrayTag);
                WriteArray(writer, value.AsArray!);
                break;
        }
        writer.WriteEndObject();
    }

    private static T Read<T>(string json, Func<JsonElement, T> read)
    {
        // Checked outside Guarded, which would otherwise catch this ArgumentNullException as an
        // ArgumentException and report a null argument as bad JSON.
        ArgumentNullException.ThrowIfNull(json);
        return Guarded(() =>
        {
            using var document = JsonDocument.Parse(json, s_readOptions);
            return read(document.RootElement);
        });
    }

    /// <summary>Runs a parse and turns every way it can fail on bad input into the one documented format error.</summary>
    private static T Guarded<T>(Func<T> parse)
    {
        // A FormatException thrown by the readers matches none of the handlers below, so its more
        // specific message reaches the caller unchanged.
        try
        {
            return parse();
        }
        catch (JsonException e)
        {
            throw new FormatException($"Not valid JSON: {LogText.Escape(e.Message)}", e);
        }
        catch (ArgumentException e)
        {
            // A raw unpaired surrogate in the text cannot be turned into UTF-8.
            throw new FormatException("Not valid JSON: the text holds an unpaired surrogate.", e);
        }
        catch (InvalidOperationException e)
        {
            // An escaped lone surrogate ("\ud800") parses, but cannot become a string of its own.
            throw new FormatException("Not valid JSON: a name or string holds an unpaired surrogate.", e);
        }
    }

    private static ServerObject ReadObject(JsonElement element)
    {
        Expect(element, JsonValueKind.Object, "an object");
        var obj = new ServerObject();
        foreach (var property in element.EnumerateObject())
        {
            // A repeated key overwrites the earlier value: {"a":{"int":1},"a":{"int":2}} gives 2.
            // Put skips the cycle check of PutServerObject, which is not needed because the nested
            // values were just built from a tree.
            obj.Put(property.Name, ReadValue(property.Value));
        }
        return obj;
    }

    private static ServerArray ReadArray(JsonElement element)
    {
        Expect(element, JsonValueKind.Array, "an array");
        var array = new ServerArray();
        foreach (var item in element.EnumerateArray())
        {
            array.Add(ReadValue(item));
        }
        return array;
    }

    /// <summary>
    /// Accepts exactly one member, the tag with its content; an empty object and one with two
    /// members, even two equal tags, are errors.
    /// </summary>
    private static ServerValue ReadValue(JsonElement element)
    {
        Expect(element, JsonValueKind.Object, "a typed value");
        using var members = element.EnumerateObject();
        if (!members.MoveNext())
        {
            throw new FormatException("A typed value has no type.");
        }
        // Kept before the second MoveNext, which replaces Current.
        var member = members.Current;
        if (members.MoveNext())
        {
            throw new FormatException($"A typed value has more than one type: {LogText.Quote(member.Name)}, {LogText.Quote(members.Current.Name)}.");
        }
        var content = member.Value;
        // A known tag whose guard fails falls through to the DoesNotFit arm: {"int":3000000000} is
        // refused because it exceeds 32 bits, while the same number under "long" is read. The kind
        // is tested before each TryGet call because those throw InvalidOperationException on a
        // non-number, which Guarded would report as a surrogate problem. The double, object and
        // array arms have no guard, since the methods they call do their own checking.
        return member.Name switch
        {
            IntTag when content.ValueKind == JsonValueKind.Number && content.TryGetInt32(out var i) => ServerValue.Int(i),
            LongTag when content.ValueKind == JsonValueKind.Number && content.TryGetInt64(out var l) => ServerValue.Long(l),
            DoubleTag => ServerValue.Double(ReadDouble(content)),
            BoolTag when content.ValueKind is JsonValueKind.True or JsonValueKind.False => ServerValue.Bool(content.GetBoolean()),
            StringTag when content.ValueKind == JsonValueKind.String => ServerValue.UtfString(content.GetString()!),
            ObjectTag => ServerValue.Object(ReadObject(content)),
            ArrayTag => ServerValue.Array(ReadArray(content)),
            IntTag or LongTag or BoolTag or StringTag => throw DoesNotFit(content, member.Name),
            _ => throw new FormatException($"Unknown value type {LogText.Quote(member.Name)}."),
        };
    }

    /// <summary>
    /// Rejects infinity itself, because the ArgumentOutOfRangeException from ServerValue.Double
    /// would be reported by Guarded as an unpaired surrogate.
    /// </summary>
    private static double ReadDouble(JsonElement content)
    {
        // A number beyond the double range (1e400) would read as infinity; the game has no use for one.
        if (content.ValueKind == JsonValueKind.Number && content.TryGetDouble(out var number) && double.IsFinite(number))
        {
            return number;
        }
        throw DoesNotFit(content, DoubleTag);
    }

    // The value itself stays out of the message: it may be a secret sent under the wrong type.
    private static FormatException DoesNotFit(JsonElement content, string type) =>
        new($"A {content.ValueKind} value does not fit type {LogText.Quote(type)}.");

    /// <summary>
    /// Must run before an element is enumerated: enumerating the wrong kind throws
    /// InvalidOperationException, which Guarded would turn into a misleading message.
    /// </summary>
    private static void Expect(JsonElement element, JsonValueKind kind, string what)
    {
        if (element.ValueKind != kind)
        {
            throw new FormatException($"Expected {what}, found {element.ValueKind}.");
        }
    }
}
