using Platform.Rendering;
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>Everything is drawn with premultiplied alpha, so tints are premultiplied too.</summary>
internal static class ColourConversion
{
    public static Color Premultiplied(ColorRgba colour) => new(
        (byte)(colour.R * colour.A / 255),
        (byte)(colour.G * colour.A / 255),
        (byte)(colour.B * colour.A / 255),
        colour.A);

    /// <summary>A white tint carrying only the command's alpha, for textures whose colour is baked in.</summary>
    public static Color AlphaOnly(byte alpha) => new(alpha, alpha, alpha, alpha);
}
