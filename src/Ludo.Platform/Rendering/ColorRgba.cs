namespace Platform.Rendering;

/// <summary>A colour of four bytes, the form every draw command carries.</summary>
public readonly record struct ColorRgba(byte R, byte G, byte B, byte A)
{
    public static readonly ColorRgba White = new(255, 255, 255, 255);
    public static readonly ColorRgba Black = new(0, 0, 0, 255);
    public static readonly ColorRgba Clear = new(0, 0, 0, 0);

    /// <summary>A colour from components in 0..1 (the form settings assets hold), clamped.</summary>
    public static ColorRgba FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; false for anything else.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out ColorRgba color)
    {
        color = White;
        if (text.Length > 0 && text[0] == '#')
        {
            text = text[1..];
        }
        if (text.Length != 6 && text.Length != 8)
        {
            return false;
        }
        if (!uint.TryParse(text, System.Globalization.NumberStyles.AllowHexSpecifier, null, out var value))
        {
            return false;
        }
        color = text.Length == 6
            ? new ColorRgba((byte)(value >> 16), (byte)(value >> 8), (byte)value, 255)
            : new ColorRgba((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    public float Alpha01 => A / 255f;

    public ColorRgba WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>Component-wise product, as a tint or a group alpha multiplies a colour.</summary>
    public ColorRgba Multiply(ColorRgba other) =>
        new((byte)(R * other.R / 255), (byte)(G * other.G / 255), (byte)(B * other.B / 255), (byte)(A * other.A / 255));

    public ColorRgba MultiplyAlpha(float factor) => this with { A = ToByte(A / 255f * factor) };

    public static ColorRgba Lerp(ColorRgba from, ColorRgba to, float t) => new(
        LerpByte(from.R, to.R, t), LerpByte(from.G, to.G, t), LerpByte(from.B, to.B, t), LerpByte(from.A, to.A, t));

    private static byte LerpByte(byte a, byte b, float t) => ToByte((a + (b - a) * t) / 255f);

    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);
}
