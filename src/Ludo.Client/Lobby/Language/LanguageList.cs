using System.Text.Json;
using System.Text.Json.Serialization;

namespace Common.Language;

/// <summary>
/// The language table "LangList": the font of each language and every text the player sees, by key. It ships
/// inside the game, so a table that cannot be read is a broken build, not a player's problem: it then reads as
/// empty and every label shows its English default.
/// </summary>
public sealed class LanguageList
{
    public const string ResourceName = "LangList";

    private static readonly JsonSerializerOptions s_json = new()
    {
        Converters = { new JsonStringEnumConverter<Language>() },
        ReadCommentHandling = JsonCommentHandling.Skip,
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
    };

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
    public string? FontOf(Language language) => fonts.FirstOrDefault(pair => pair.Language == language)?.Value;

    /// <summary>
    /// The text of <paramref name="key"/> in <paramref name="language"/>, prefixed with that language's font tag;
    /// <paramref name="defaultValue"/> as it is when the key is missing, and with the font tag when only this
    /// language's translation is.
    /// </summary>
    public string GetString(string key, string defaultValue, Language language)
    {
        if (Find(key) is not { } element)
        {
            return defaultValue;
        }
        var text = element.Values.FirstOrDefault(pair => pair.Language == language)?.Value ?? defaultValue;
        return FontOf(language) is { } font ? "<font=" + font + ">" + text : text;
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
