using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>A painted sprite: premultiplied RGBA pixels and how densely they cover the canvas.</summary>
/// <param name="PixelsPerUnit">Bitmap pixels per canvas unit; frames are painted denser than 1 so their rims stay sharp on large windows.</param>
/// <param name="Borders">The 9-slice borders in bitmap pixels, or null when the whole sprite stretches.</param>
internal sealed record SpriteArt(SKBitmap Bitmap, float PixelsPerUnit, NineSlice? Borders) : IDisposable
{
    public void Dispose() => Bitmap.Dispose();
}
