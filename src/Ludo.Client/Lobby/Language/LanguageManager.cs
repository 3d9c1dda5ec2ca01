using System.Globalization;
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
    public static string GetText(string key, string defaultValue) =>
        LanguageList.Find(key)?.Values.FirstOrDefault(pair => pair.Language == GetLanguage())?.Value ?? defaultValue;

    /// <summary>A text that is its own key.</summary>
    public static string Convert(string value) => GetString(value, value);

    /// <summary>
    /// The translated format of <paramref name="key"/> filled with <paramref name="args"/>, with its font tag. A
    /// translation whose braces do not make a valid format (a stray "{" or "{1}" with one value) is logged once
    /// and the English format is used instead, so a slip in the table never stops a screen from updating.
    /// </summary>
    public static string Format(string key, string defaultFormat, params object?[] args) =>
        Fill(key, GetString(key, defaultFormat), defaultFormat, args);

    /// <summary>As <see cref="Format"/>, without the font tag (see <see cref="GetText"/>).</summary>
    public static string FormatText(string key, string defaultFormat, params object?[] args) =>
        Fill(key, GetText(key, defaultFormat), defaultFormat, args);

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

    private static string Fill(string key, string format, string defaultFormat, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            BrokenFormats.Report(key, GetLanguage());
            return string.Format(CultureInfo.InvariantCulture, defaultFormat, args);
        }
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

    /// <summary>The broken translations already logged, so a count-down does not log every second.</summary>
    private static class BrokenFormats
    {
        private static readonly HashSet<(string, Language)> s_logged = [];
        private static readonly Lock s_lock = new();

        public static void Report(string key, Language language)
        {
            lock (s_lock)
            {
                if (!s_logged.Add((key, language)))
                {
                    return;
                }
            }
            Log.Warning($"The {language} text of \"{key}\" is not a valid format; the English one is used.");
        }
    }
}
