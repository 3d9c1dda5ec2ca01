using System.Globalization;
using Platform.Tweening;

namespace Common;

/// <summary>The game's authored constants: store and web addresses, share texts, pop-up and coin-count timings.</summary>
public sealed class GameConstants : SingletonAsset<GameConstants>, ISettingsAsset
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

    public void Check(SettingsProblems problems)
    {
        var defaults = new GameConstants();
        playStoreUrl ??= "";
        appleStoreUrl ??= "";
        webUrl ??= "";
        instagramUrl ??= "";
        mailTo ??= "";
        codeShareFormat = CheckedFormat(codeShareFormat, defaults.codeShareFormat, nameof(codeShareFormat), problems);
        appShareFormat = CheckedFormat(appShareFormat, defaults.appShareFormat, nameof(appShareFormat), problems);
        popupDuration = CheckedSeconds(popupDuration, defaults.popupDuration, nameof(popupDuration), problems);
        collectDelayInMills = CheckedSeconds(collectDelayInMills, 0f, nameof(collectDelayInMills), problems);
        collectStepDelayInMills = CheckedSeconds(collectStepDelayInMills, 0f, nameof(collectStepDelayInMills), problems);
    }

    // A share format with a place holder beyond {0} and {1} would throw each time a share is made.
    private static string CheckedFormat(string? format, string fallback, string name, SettingsProblems problems)
    {
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, format ?? throw new FormatException(), "url", "code");
            return format;
        }
        catch (FormatException)
        {
            problems.Repaired($"\"{name}\" is not a share format with {{0}} and {{1}}; {fallback} is used");
            return fallback;
        }
    }

    private static float CheckedSeconds(float value, float fallback, string name, SettingsProblems problems)
    {
        if (float.IsFinite(value) && value >= 0f)
        {
            return value;
        }
        problems.Repaired($"\"{name}\" is not a duration of 0 or more; {fallback.ToString(CultureInfo.InvariantCulture)} is used");
        return fallback;
    }
}
