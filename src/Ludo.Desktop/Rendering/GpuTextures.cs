using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>Uploads premultiplied RGBA pixels to the graphics card.</summary>
internal static class GpuTextures
{
    /// <summary>
    /// An empty square texture with <paramref name="levels"/> mipmap levels, sampling capped at the last
    /// of them, filtered linearly (and across levels when there are several) and clamped at its edges.
    /// </summary>
    public static unsafe Texture2D Blank(int size, int levels)
    {
        var id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.EnableTexture(id);
        for (var level = 1; level < levels; level++)
        {
            GlTextureLevels.Allocate(level, size >> level, size >> level);
        }

        GlTextureLevels.CapLevels(levels - 1);
        Rlgl.DisableTexture();
        Raylib.SetTextureFilter(texture, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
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

    /// <summary>Uploads premultiplied RGBA pixels, with mipmaps when asked and the texture is large enough.</summary>
    public static unsafe Texture2D Upload(byte* pixels, int width, int height, bool mipmaps)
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
