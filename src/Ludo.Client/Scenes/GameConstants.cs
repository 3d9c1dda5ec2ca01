using System.Globalization;
using Platform.Tweening;

namespace Common;

/// <summary>The game's authored constants: store and web addresses, share texts, pop-up and coin-count timings.</summary>
public sealed class GameConstants : SingletonAsset<GameConstants>
{
    public string playStoreUrl = "";
    public string appleStoreUrl = "";
    public string webUrl = "";
    public string instagramUrl = "";

    /// <summary>{0}: the store page; {1}: the private room's code.</summary>
    public string codeShareFormat = "{1}";

    /// <summary>{0}: the store page.</summary>
    public string appShareFormat = "{0}";

    /// <summary>Seconds of the dialog opening animation.</summary>
    public float popupDuration = 0.4f;

    public Ease popupEase = Ease.OutBack;
    public string mailTo = "";

    /// <summary>Milliseconds before a coin count starts to run up.</summary>
    public float collectDelayInMills;

    /// <summary>Milliseconds between two steps of a coin count.</summary>
    public float collectStepDelayInMills;

    public string PlayStoreUrl => playStoreUrl;

    public string AppleStoreUrl => appleStoreUrl;

    public string WebUrl => webUrl;

    public string InstagramUrl => instagramUrl;

    public string StoreUrl => playStoreUrl;

    public string MailTo => mailTo;

    public string AppShareText => string.Format(CultureInfo.InvariantCulture, appShareFormat, playStoreUrl);

    public string CodeShareText(string code) => string.Format(CultureInfo.InvariantCulture, codeShareFormat, playStoreUrl, code);
}
