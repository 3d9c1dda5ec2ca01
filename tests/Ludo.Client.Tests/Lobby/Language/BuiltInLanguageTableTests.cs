/*
 * Checks the shipped language table as data, with one theory case per key that holds the three
 * Indian texts against the English one. The table is loaded once and the tests only read it, so a
 * bad translation fails under its own key and leaves the other cases alone.
 */
using System.Text.RegularExpressions;
using Common.Language;
using Lang = Common.Language.Language;

namespace Ludo.Client.Tests.Lobby.Language;

/// <summary>The table the game ships: every text in all four languages, each in its own script, with the same
/// placeholders and tags as the English, and a font the renderer knows for each Indian language.</summary>
public sealed partial class BuiltInLanguageTableTests
{
    private static readonly LanguageList s_table = LanguageList.LoadBuiltIn();

    public static TheoryData<string> Keys => [.. s_table.list.Select(element => element.Key)];

    [Fact]
    public void Each_key_is_listed_once_and_each_indian_language_names_its_renderer_font()
    {
        // A look-up takes the first match, so a second entry with the same key would never be
        // shown.
        Assert.Equal(s_table.list.Count, s_table.list.Select(element => element.Key).Distinct(StringComparer.Ordinal).Count());
        Assert.Null(s_table.FontOf(Lang.English));
        Assert.Equal("gujarati", s_table.FontOf(Lang.Gujarati));
        Assert.Equal("hindi", s_table.FontOf(Lang.Hindi));
        Assert.Equal("marathi", s_table.FontOf(Lang.Marathi));
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_text_is_translated_into_its_own_script_with_the_english_placeholders_and_tags(string key)
    {
        var english = s_table.GetText(key, "", Lang.English);
        // The fallback passed in is empty, so a key without an English text comes back as "" and
        // fails here.
        Assert.NotEqual("", english);
        foreach (var language in new[] { Lang.Gujarati, Lang.Hindi, Lang.Marathi })
        {
            var text = s_table.GetText(key, "", language);
            Assert.False(string.IsNullOrWhiteSpace(text), $"{key} has no {language} text");
            Assert.Equal(Placeholders(english), Placeholders(text));
            // Tags must agree in their order of appearance, unlike the placeholders, which are
            // sorted first.
            Assert.Equal(Tags().Matches(english).Select(m => m.Value), Tags().Matches(text).Select(m => m.Value));
            // Hindi and Marathi share the Devanagari block. One character in range is enough, so
            // digits and Latin words may stand beside it.
            var (low, high) = language == Lang.Gujarati ? (0x0A80, 0x0AFF) : (0x0900, 0x097F);
            Assert.True(text.Any(c => c >= low && c <= high), $"the {language} text of {key} is not written in its script: {text}");
            // A placeholder used twice counts twice; Format ignores spare values but throws on a
            // stray brace or an index with no value.
            var args = Enumerable.Range(0, Placeholders(english).Count).Select(i => (object)i).ToArray();
            _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args);
        }
    }

    /// <summary>
    /// Sorted because a translation may put {1} before {0}; how often each occurs and any format
    /// part must still agree.
    /// </summary>
    private static List<string> Placeholders(string text) => [.. Placeholder().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal)];

    [GeneratedRegex(@"\{\d+[^}]*\}")]
    private static partial Regex Placeholder();

    [GeneratedRegex(@"</?[a-z]+>")]
    private static partial Regex Tags();
}
