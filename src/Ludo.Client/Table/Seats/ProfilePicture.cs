using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>
/// A seat's picture: a default avatar until the player's picture has been fetched from its address, then that
/// picture drawn over it. Only web addresses are taken, so a name the server hands over can never make the client
/// read a local file; a picture that cannot be had leaves the avatar.
/// </summary>
public sealed class ProfilePicture : Behaviour
{
    public RawImage picture = null!;
    public Image avatar = null!;

    public string? Url { get; private set; }

    public void SetImageUrl(string? url)
    {
        if (url == Url)
        {
            return;
        }
        Release();
        if (string.IsNullOrWhiteSpace(url))
        {
            return;
        }
        if (!PictureDownloader.TryReadAddress(url, out _))
        {
            Log.Warning("A profile picture address that is not an http or https address was ignored.");
            return;
        }
        Url = url;
        Engine.Pictures.Acquire(url, textureId =>
        {
            // The seat may have been given another player, or have closed, while the picture was on its way.
            if (Url == url && !IsDestroyed)
            {
                picture.TextureId = textureId;
            }
        });
    }

    protected override void OnDestroy() => Release();

    private void Release()
    {
        if (Url is { } url)
        {
            Engine.Pictures.Release(url);
            Url = null;
        }
        if (picture is not null)
        {
            picture.TextureId = 0;
        }
    }
}
