using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>One texture that sprites are packed into as they are first drawn.</summary>
internal sealed class AtlasPage : IDisposable
{
    /// <summary>Edge pixels repeated round each sprite; also the alignment, so the levels below stay apart.</summary>
    public const int Gutter = 8;

    /// <summary>Levels of a mipmapped page: full size and three halvings, exact for cells aligned to <see cref="Gutter"/>.</summary>
    public const int MipmapLevels = 4;

    private readonly ShelfPacker _packer;
    private readonly int _levels;
    private Texture2D _texture;

    public AtlasPage(int size, bool mipmaps)
    {
        _packer = new ShelfPacker(size, size, Gutter);
        _levels = mipmaps ? MipmapLevels : 1;
        // Below the last level the cells would run into each other; deeper minification reuses it.
        _texture = GpuTextures.Blank(size, _levels);
    }

    public Texture2D Texture => _texture;

    public bool Mipmapped => _levels > 1;

    /// <summary>Copies the sprite's premultiplied RGBA pixels in; its rectangle on the page, or null when the page is full.</summary>
    public unsafe Rectangle? TryAdd(ReadOnlySpan<byte> pixels, int width, int height)
    {
        if (!_packer.TryPlace(width + 2 * Gutter, height + 2 * Gutter, out var x, out var y))
        {
            return null;
        }

        var cellWidth = _packer.Aligned(width + 2 * Gutter);
        var cellHeight = _packer.Aligned(height + 2 * Gutter);
        var level = AtlasCell.Extrude(pixels, width, height, cellWidth, cellHeight, Gutter);
        Rlgl.EnableTexture(_texture.Id);
        for (var index = 0; index < _levels; index++)
        {
            if (index > 0)
            {
                level = AtlasCell.Halve(level, cellWidth >> (index - 1), cellHeight >> (index - 1));
            }

            fixed (byte* data = level)
            {
                GlTextureLevels.Write(index, x >> index, y >> index, cellWidth >> index, cellHeight >> index, data);
            }
        }

        Rlgl.DisableTexture();
        return new Rectangle(x + Gutter, y + Gutter, width, height);
    }

    public void Dispose()
    {
        if (_texture.Id != 0)
        {
            Raylib.UnloadTexture(_texture);
            _texture = default;
        }
    }
}
