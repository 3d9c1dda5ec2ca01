using Raylib_cs;
using SkiaSharp;

namespace Ludo.Desktop.Rendering;

/// <summary>Uploads premultiplied RGBA pixels to the graphics card.</summary>
internal static class GpuTextures
{
    /// <summary>Uploads a bitmap that is drawn near its own size (rasterised texts), without mipmaps.</summary>
    public static unsafe Texture2D Upload(SKBitmap bitmap)
    {
        if (bitmap.ColorType != SKColorType.Rgba8888 || bitmap.RowBytes != bitmap.Width * 4)
        {
            using var converted = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            bitmap.CopyTo(converted, SKColorType.Rgba8888);
            return Upload((byte*)converted.GetPixels(), bitmap.Width, bitmap.Height, mipmaps: false);
        }

        return Upload((byte*)bitmap.GetPixels(), bitmap.Width, bitmap.Height, mipmaps: false);
    }

    /// <summary>Uploads straight-alpha RGBA (the client's own pixels), premultiplying on the way.</summary>
    public static unsafe Texture2D UploadStraight(byte[] rgba, int width, int height)
    {
        var premultiplied = new byte[rgba.Length];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var alpha = rgba[i + 3];
            premultiplied[i] = (byte)(rgba[i] * alpha / 255);
            premultiplied[i + 1] = (byte)(rgba[i + 1] * alpha / 255);
            premultiplied[i + 2] = (byte)(rgba[i + 2] * alpha / 255);
            premultiplied[i + 3] = alpha;
        }

        fixed (byte* pixels = premultiplied)
        {
            return Upload(pixels, width, height, mipmaps: true);
        }
    }

    private static unsafe Texture2D Upload(byte* pixels, int width, int height, bool mipmaps)
    {
        var image = new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        if (mipmaps && width > 8 && height > 8)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }

        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
