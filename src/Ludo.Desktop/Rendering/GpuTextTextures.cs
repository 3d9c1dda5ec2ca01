/*
 * Carries out the text textures' operations with raylib and OpenGL, sharing the frame's statistics
 * so that its flushes are timed with the others.
 */
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>Text pages and own text textures on the graphics card, drawn near their own size: no mipmaps.</summary>
internal sealed class GpuTextTextures(DrawStatistics statistics) : ITextTextures
{
    public Texture2D CreatePage(int size) => GpuTextures.Blank(size, levels: 1);

    public unsafe void Write(Texture2D page, int x, int y, int width, int height, ReadOnlySpan<byte> pixels)
    {
        // The level write acts on whichever texture is bound, so the page is bound around it and
        // the pixels are pinned while the driver reads them.
        Rlgl.EnableTexture(page.Id);
        fixed (byte* data = pixels)
        {
            GlTextureLevels.Write(0, x, y, width, height, data);
        }

        Rlgl.DisableTexture();
    }

    public unsafe Texture2D CreateSingle(ReadOnlySpan<byte> pixels, int width, int height)
    {
        fixed (byte* data = pixels)
        {
            return GpuTextures.Upload(data, width, height, mipmaps: false);
        }
    }

    public void Release(Texture2D texture) => Raylib.UnloadTexture(texture);

    /// <summary>
    /// Draws the quads still batched before their texture changes.
    /// </summary>
    public void BeforeReuse() => statistics.Flush();
}
