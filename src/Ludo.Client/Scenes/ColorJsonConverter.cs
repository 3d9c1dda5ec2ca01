/*
 * Converts colours between JSON number arrays in 0..1 and ColorRgba; reading accepts three or four
 * numbers, writing gives four.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Rendering;

namespace Common;

/// <summary>Settings files hold colours as [red, green, blue, alpha] in 0..1, the way they are authored.</summary>
public sealed class ColorJsonConverter : JsonConverter<ColorRgba>
{
    public override ColorRgba Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var parts = JsonSerializer.Deserialize<float[]>(ref reader, options);
        // A JSON null yields a null array and fails this pattern too.
        if (parts is not { Length: 3 or 4 })
        {
            throw new JsonException("A colour is written as [red, green, blue] or [red, green, blue, alpha].");
        }
        // Three numbers mean full opacity.
        return ColorRgba.FromFloats(parts[0], parts[1], parts[2], parts.Length == 4 ? parts[3] : 1f);
    }

    public override void Write(Utf8JsonWriter writer, ColorRgba value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        // Four decimals keep neighbouring channel values apart, as one step is about 0.0039: 128
        // is written as 0.502.
        writer.WriteNumberValue(MathF.Round(value.R / 255f, 4));
        writer.WriteNumberValue(MathF.Round(value.G / 255f, 4));
        writer.WriteNumberValue(MathF.Round(value.B / 255f, 4));
        writer.WriteNumberValue(MathF.Round(value.A / 255f, 4));
        writer.WriteEndArray();
    }
}
