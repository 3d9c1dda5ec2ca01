using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Logging;

namespace Common.Language;

/// <summary>
/// The language table "LangList": the font of each language and every text the player sees, by key. It ships
/// inside the game, so a table that cannot be read is a broken build, not a player's problem: it then reads as
/// empty and every label shows its English default.
/// </summary>
public sealed class LanguageList
{
    public const string ResourceName = "LangList";

    private const int MaxTaggedTexts = 4096;

    private static readonly JsonSerializerOptions s_json = new()
    {
        Converters = { new JsonStringEnumConverter<Language>() },
        ReadCommentHandling = JsonCommentHandling.Skip,
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
    };

    private readonly ConcurrentDictionary<(string, Language), bool> _brokenLogged = new();
    private readonly ConcurrentDictionary<(string Font, string Text), string> _tagged = new();
    private Dictionary<string, LanguageElement>? _byKey;

    public List<LangValuePair> fonts = [];

    public List<LanguageElement> list = [];

    /// <summary>The first element with <paramref name="key"/> (ordinal, case-sensitive), or null.</summary>
    public LanguageElement? Find(string key)
    {
        if (_byKey is null)
        {
            var byKey = new Dictionary<string, LanguageElement>(StringComparer.Ordinal);
            foreach (var element in list)
            {
                byKey.TryAdd(element.Key, element);
            }
            _byKey = byKey;
        }
        return _byKey.GetValueOrDefault(key);
    }

    /// <summary>The font name of the first entry for <paramref name="language"/>, or null.</summary>
    public string? FontOf(Language language)
    {
        foreach (var pair in fonts)
        {
            if (pair?.Language == language)
            {
                return pair.Value;
            }
        }
        return null;
    }

    /// <summary>
    /// The text of <paramref name="key"/> in <paramref name="language"/>, prefixed with that language's font tag;
    /// <paramref name="defaultValue"/> as it is when the key is missing, and with the font tag when only this
    /// language's translation is.
    /// </summary>
    public string GetString(string key, string defaultValue, Language language)
    {
        if (Find(key) is null)
        {
            return defaultValue;
        }
        var text = GetText(key, defaultValue, language);
        if (FontOf(language) is not { } font)
        {
            return text;
        }
        // Kept once made: a label shown again asks for the same tagged text. The table's texts are few; a
        // stream of other defaults only restarts the cache.
        if (_tagged.Count > MaxTaggedTexts)
        {
            _tagged.Clear();
        }
        return _tagged.GetOrAdd((font, text), static pair => "<font=" + pair.Font + ">" + pair.Text);
    }

    /// <summary>The translation alone, without a font tag; <paramref name="defaultValue"/> when there is none.</summary>
    public string GetText(string key, string defaultValue, Language language)
    {
        // A loop rather than a query: labels read this each time they are shown, while a game is played.
        if (Find(key) is { Values: var values })
        {
            for (var i = 0; i < values.Count; i++)
            {
                if (values[i] is { } pair && pair.Language == language)
                {
                    return pair.Value ?? defaultValue;
                }
            }
        }
        return defaultValue;
    }

    /// <summary>
    /// The translated format of <paramref name="key"/> filled with <paramref name="args"/>, with the font tag when
    /// <paramref name="tagged"/>. A translation whose braces do not make a valid format (a stray "{", or "{1}" with
    /// one value) is logged once and the English format is used instead, so a slip in the table never stops a
    /// screen from updating.
    /// </summary>
    public string Format(string key, string defaultFormat, Language language, bool tagged, params object?[] args)
    {
        var format = tagged ? GetString(key, defaultFormat, language) : GetText(key, defaultFormat, language);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            if (_brokenLogged.TryAdd((key, language), true))
            {
                Log.Warning($"The {language} text of \"{key}\" is not a valid format; the English one is used.");
            }
            return string.Format(CultureInfo.InvariantCulture, defaultFormat, args);
        }
    }

    public static LanguageList Parse(string json) => JsonSerializer.Deserialize<LanguageList>(json, s_json) ?? new LanguageList();

    /// <summary>The table built into the game.</summary>
    public static LanguageList LoadBuiltIn()
    {
        using var stream = typeof(LanguageList).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The language table {ResourceName} is missing from the game.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }
}
