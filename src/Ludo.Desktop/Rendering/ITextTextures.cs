using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// The textures that rasterised texts are kept in: shared pages written a cell at a time, and textures of
/// their own for texts too large for a page. On the graphics card in the game; in memory where the packing
/// and eviction are checked without one.
/// </summary>
internal interface ITextTextures
{
    /// <summary>An empty square page, filtered linearly and clamped at its edges.</summary>
    Texture2D CreatePage(int size);

    /// <summary>Writes premultiplied RGBA pixels into a rectangle of a page.</summary>
    void Write(Texture2D page, int x, int y, int width, int height, ReadOnlySpan<byte> pixels);

    /// <summary>A texture holding just these premultiplied RGBA pixels.</summary>
    Texture2D CreateSingle(ReadOnlySpan<byte> pixels, int width, int height);

    void Release(Texture2D texture);

    /// <summary>
    /// Called before a texture that quads of the frame may still point at is rewritten or released, so the
    /// ones already issued are drawn with what they were issued with.
    /// </summary>
    void BeforeReuse();
}
