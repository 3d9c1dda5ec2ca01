using Platform;
using Platform.Logging;
using Platform.Storage;

namespace Common.Language;

/// <summary>
/// The player's language (stored as "Language") and the look-up of every text the player sees in the language
/// table. A change of language is announced to the labels of the engine that made it, so what is on screen
/// changes at once.
/// </summary>
public static class LanguageManager
{
    public const string PreferenceKey = "Language";

    private static readonly Lazy<LanguageList> s_builtIn = new(LoadTable);

    /// <summary>Raised on the main thread of the engine whose language changed, with that engine.</summary>
    public static event Action<Engine>? LanguageChanged;

    /// <summary>The table built into the game, loaded on first use and kept for the run.</summary>
    public static LanguageList LanguageList => s_builtIn.Value;

    /// <summary>The text of <paramref name="key"/> in the stored language; see <see cref="LanguageList.GetString"/>.</summary>
    public static string GetString(string key, string defaultValue) => LanguageList.GetString(key, defaultValue, GetLanguage());

    /// <summary>
    /// The translation alone, without the font tag: for a text that becomes data shown later as typed (a seat's
    /// default name, a quick chat line sent to the other players), where a tag would show as characters.
    /// </summary>
    public static string GetText(string key, string defaultValue) => LanguageList.GetText(key, defaultValue, GetLanguage());

    /// <summary>A text that is its own key.</summary>
    public static string Convert(string value) => GetString(value, value);

    /// <summary>The translated format of <paramref name="key"/> filled in; see <see cref="LanguageList.Format"/>.</summary>
    public static string Format(string key, string defaultFormat, params object?[] args) =>
        LanguageList.Format(key, defaultFormat, GetLanguage(), tagged: true, args);

    /// <summary>As <see cref="Format"/>, without the font tag (see <see cref="GetText"/>).</summary>
    public static string FormatText(string key, string defaultFormat, params object?[] args) =>
        LanguageList.Format(key, defaultFormat, GetLanguage(), tagged: false, args);

    /// <summary>The stored language; English when none is stored or the stored number is none of ours.</summary>
    public static Language GetLanguage()
    {
        var stored = Prefs.GetInt(PreferenceKey, (int)Language.English);
        return Enum.IsDefined((Language)stored) ? (Language)stored : Language.English;
    }

    public static void SetLanguage(Language language)
    {
        if (!Enum.IsDefined(language))
        {
            Log.Warning($"There is no language {(int)language}; the language stays {GetLanguage()}.");
            return;
        }
        Prefs.SetInt(PreferenceKey, (int)language);
        LanguageChanged?.Invoke(Engine.RequireCurrent());
    }

    private static LanguageList LoadTable()
    {
        try
        {
            return LanguageList.LoadBuiltIn();
        }
        catch (Exception exception) when (exception is InvalidOperationException or System.Text.Json.JsonException)
        {
            Log.Error("The language table cannot be read; every text shows in English: " + exception.Message);
            return new LanguageList();
        }
    }
}
