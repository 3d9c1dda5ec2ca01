using Ludo.Desktop.Art;
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>A catalogue sprite on the graphics card, with what the renderer needs to lay it out.</summary>
internal sealed record SpriteTexture(Texture2D Texture, float PixelsPerUnit, NineSlice? Borders)
{
    public int Width => Texture.Width;

    public int Height => Texture.Height;
}
