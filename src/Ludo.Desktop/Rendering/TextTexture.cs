using Ludo.Desktop.Text;
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// A rasterised text: the texture it is on (an atlas page or its own), its rectangle there (with
/// <see cref="TextRasterizer.Padding"/> round the layout) and the layout's size in pixels.
/// </summary>
internal sealed record TextTexture(Texture2D Texture, Rectangle Source, float LayoutWidth, float LayoutHeight);
