using SkiaSharp;

namespace Ludo.Desktop.Rendering;

/// <summary>A painted bitmap's pixels as the graphics card takes them: premultiplied RGBA, rows packed tight.</summary>
internal static class RgbaPixels
{
    /// <summary>A converted copy, or null when the bitmap already has that layout.</summary>
    public static SKBitmap? ConvertedIfNeeded(SKBitmap bitmap)
    {
        if (bitmap.ColorType == SKColorType.Rgba8888 && bitmap.RowBytes == bitmap.Width * 4)
        {
            return null;
        }

        var converted = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.CopyTo(converted, SKColorType.Rgba8888);
        return converted;
    }

    /// <summary>The pixels of a bitmap that has the layout (see <see cref="ConvertedIfNeeded"/>).</summary>
    public static unsafe ReadOnlySpan<byte> Of(SKBitmap bitmap) => new((byte*)bitmap.GetPixels(), bitmap.Width * bitmap.Height * 4);
}
