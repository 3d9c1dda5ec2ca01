using System.Collections.Concurrent;
using Ludo.Desktop.Art;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using SkiaSharp;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Paints catalogue sprites on first use and packs them into the atlas pages, so that the quads of a
/// frame share a few textures. Sprite names arrive interned, so the steady-state lookup compares
/// references; an unknown name is warned about once and then skipped.
/// </summary>
internal sealed class SpriteTextureCache : IDisposable
{
    private readonly ArtCatalogue _catalogue;
    private readonly ILogger _logger;
    private readonly Dictionary<string, SpriteTexture?> _byReference = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, SpriteTexture?> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SKBitmap?> _bitmaps = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, SpriteArt> _painted = new(StringComparer.Ordinal);
    private readonly SpriteAtlas _atlas = new();
    private CancellationTokenSource? _painting;

    public SpriteTextureCache(ArtCatalogue catalogue, ILogger logger)
    {
        _catalogue = catalogue;
        _logger = logger;
    }

    /// <summary>The texture of a sprite, or null when the catalogue has no such sprite.</summary>
    public SpriteTexture? Get(string name)
    {
        if (_byReference.TryGetValue(name, out var known))
        {
            return known;
        }

        if (!_byName.TryGetValue(name, out known))
        {
            known = Load(name);
            _byName[name] = known;
        }

        _byReference[name] = known;
        return known;
    }

    /// <summary>The painted pixels of a sprite, for baking inline sprites into text.</summary>
    public SKBitmap? Bitmap(string name)
    {
        if (!_bitmaps.TryGetValue(name, out var bitmap))
        {
            bitmap = _catalogue.Paint(name)?.Bitmap;
            _bitmaps[name] = bitmap;
            if (bitmap is null)
            {
                _logger.LogWarning("No sprite is named \"{Name}\"; the text leaves its place empty", name);
            }
        }

        return bitmap;
    }

    /// <summary>Atlas pages opened so far.</summary>
    public int AtlasPages => _atlas.PageCount;

    /// <summary>
    /// Paints the animation frames (tokens, rolling dice) on a worker thread, so that a frame first shown
    /// later only needs copying into a free place of an atlas page; painting stays off the frame loop.
    /// </summary>
    public void PaintAheadInBackground()
    {
        _painting = new CancellationTokenSource();
        var token = _painting.Token;
        var names = _catalogue.Names
            // The shop characters' frames ("token/king/green/idle/0") are painted when first shown: only one is chosen at a time.
            .Where(n => (n.StartsWith("token/", StringComparison.Ordinal) && n.Count(c => c == '/') <= 3) || n.StartsWith("dice/roll/", StringComparison.Ordinal))
            .Where(n => !_byName.ContainsKey(n))
            .ToList();
        Task.Run(() =>
        {
            foreach (var name in names)
            {
                if (token.IsCancellationRequested)
                {
                    return;
                }

                if (_catalogue.Paint(name) is { } art && !_painted.TryAdd(name, art))
                {
                    art.Dispose();
                }
            }
        }, token);
    }

    public void Dispose()
    {
        _painting?.Cancel();
        _atlas.Dispose();

        foreach (var bitmap in _bitmaps.Values)
        {
            bitmap?.Dispose();
        }

        foreach (var art in _painted.Values)
        {
            art.Dispose();
        }

        _painted.Clear();
        _byName.Clear();
        _byReference.Clear();
        _bitmaps.Clear();
    }

    private SpriteTexture? Load(string name)
    {
        using var art = _painted.TryRemove(name, out var ahead) ? ahead : _catalogue.Paint(name);
        if (art is null)
        {
            _logger.LogWarning("No sprite is named \"{Name}\"; it is not drawn", name);
            return null;
        }

        // 9-slice frames are drawn near their painted density and keep sharp rims without mipmaps.
        var (texture, source) = _atlas.Add(art.Bitmap, mipmaps: art.Borders is null && art.Bitmap.Width > 8 && art.Bitmap.Height > 8);
        return new SpriteTexture(texture, source, art.PixelsPerUnit, art.Borders);
    }
}
