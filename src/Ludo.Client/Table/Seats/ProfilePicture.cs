using Platform.Logging;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>
/// A seat's picture: a default avatar until the player's picture address is known, then the picture
/// fetched from that address drawn over it. Only web addresses are taken, so a name the server hands
/// over can never make the client read a local file.
/// </summary>
public sealed class ProfilePicture : Behaviour
{
    public RawImage picture = null!;
    public Image avatar = null!;

    private int _textureId;

    public string? Url { get; private set; }

    public void SetImageUrl(string? url)
    {
        if (url == Url)
        {
            return;
        }
        Release();
        Url = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            return;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"A profile picture address that is not a web address was ignored: {url}");
            return;
        }
        Url = url;
        _textureId = Engine.Textures.RegisterUrl(address.AbsoluteUri);
        picture.TextureId = _textureId;
    }

    protected override void OnDestroy() => Release();

    private void Release()
    {
        if (_textureId != 0)
        {
            Engine.Textures.Release(_textureId);
            _textureId = 0;
        }
        if (picture is not null)
        {
            picture.TextureId = 0;
        }
    }
}
