using Ludo.Desktop.Art;
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>A catalogue sprite on the graphics card: the atlas page it is on, its rectangle there, and what the renderer needs to lay it out.</summary>
internal sealed record SpriteTexture(Texture2D Texture, Rectangle Source, float PixelsPerUnit, NineSlice? Borders)
{
    public int Width => (int)Source.Width;

    public int Height => (int)Source.Height;
}
