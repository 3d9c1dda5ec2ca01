using System.Numerics;
using Raylib_cs;
using SkiaSharp;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// The pages that sprites are packed into, one kind with mipmaps (sprites drawn at any size) and one
/// without (9-slice frames, whose rims are drawn at their painted density). A sprite painted later, by the
/// background painter or on first use, goes into the first page of its kind with room; a new page is
/// opened when none has any.
/// </summary>
internal sealed class SpriteAtlas(int mipmappedPageSize = 2048, int plainPageSize = 1024) : IDisposable
{
    private readonly List<AtlasPage> _pages = [];

    /// <summary>Pages opened so far.</summary>
    public int PageCount => _pages.Count;

    /// <summary>Packs a painted sprite; the page's texture and the sprite's rectangle on it.</summary>
    public (Texture2D Texture, Rectangle Source) Add(SKBitmap bitmap, bool mipmaps)
    {
        using var converted = RgbaPixels.ConvertedIfNeeded(bitmap);
        var pixels = RgbaPixels.Of(converted ?? bitmap);
        foreach (var page in _pages)
        {
            if (page.Mipmapped == mipmaps && page.TryAdd(pixels, bitmap.Width, bitmap.Height) is { } placed)
            {
                return (page.Texture, placed);
            }
        }

        var size = mipmaps ? mipmappedPageSize : plainPageSize;
        var fresh = new AtlasPage(Math.Max(size, (int)BitOperations.RoundUpToPowerOf2((uint)(Math.Max(bitmap.Width, bitmap.Height) + 2 * AtlasPage.Gutter))), mipmaps);
        _pages.Add(fresh);
        return (fresh.Texture, fresh.TryAdd(pixels, bitmap.Width, bitmap.Height)!.Value);
    }

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            page.Dispose();
        }

        _pages.Clear();
    }
}
