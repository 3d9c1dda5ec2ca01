/*
 * Keeps one uploaded texture per registered id and checks the registry on each lookup, so pixels
 * are uploaded only on first use or after a version change.
 */
using Platform.Rendering;
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>Textures of pixels the client registered (profile pictures); re-uploaded when their version changes.</summary>
internal sealed class ClientTextureCache(TextureRegistry registry) : IDisposable
{
    private readonly Dictionary<int, (Texture2D Texture, int Version)> _uploaded = [];

    public Texture2D? Get(int id)
    {
        // An id that has left the registry, or has no pixels, gives up its texture at this lookup,
        // and the caller draws nothing for it.
        if (!registry.TryGet(id, out var entry) || entry.Pixels is null)
        {
            Release(id);
            return null;
        }

        if (_uploaded.TryGetValue(id, out var known) && known.Version == entry.Version)
        {
            return known.Texture;
        }

        // The old version's texture is unloaded first, because overwriting the entry would lose
        // its handle.
        Release(id);
        var texture = GpuTextures.UploadStraight(entry.Pixels, entry.Width, entry.Height);
        _uploaded[id] = (texture, entry.Version);
        return texture;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _uploaded.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        _uploaded.Clear();
    }

    private void Release(int id)
    {
        if (_uploaded.Remove(id, out var old))
        {
            Raylib.UnloadTexture(old.Texture);
        }
    }
}
