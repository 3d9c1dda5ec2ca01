/*
 * Pins down how LanguageList finds, tags and formats a text, using a small table with deliberate
 * gaps, duplicates and broken formats. GetString adds the font tag, GetText leaves it out, and
 * Format falls back to the English format when the translation cannot be filled in. The table is
 * static and shared by all the tests.
 */
using Common.Language;
using Platform.Logging;
using Lang = Common.Language.Language;

namespace Ludo.Client.Tests.Lobby.Language;

public sealed class LanguageListTests
{
    // Marathi has no font of its own here, and "play" has no Gujarati text.
    private static readonly LanguageList s_table = LanguageList.Parse("""
        {
          "fonts": [ { "language": "Hindi", "value": "hindi" }, { "language": "Gujarati", "value": "gujarati" },
                     { "language": "Hindi", "value": "second" } ],
          "list": [
            { "key": "play", "values": [ { "language": "English", "value": "Play" }, { "language": "Hindi", "value": "खेलें" },
                                          { "language": "Marathi", "value": "खेळा" }, { "language": "Hindi", "value": "दूसरा" } ] },
            { "key": "play", "values": [ { "language": "Hindi", "value": "later copy" } ] },
            { "key": "count", "values": [ { "language": "Hindi", "value": "खेल {0} सेकंड में" }, { "language": "Marathi", "value": "खेळ {0 सेकंदांत" },
                                           { "language": "Gujarati", "value": "{1} સેકન્ડ" } ] }
          ]
        }
        """);

    /// <summary>
    /// Keys are case-sensitive, so "Play" is unknown and gives the bare fallback. A known key
    /// without a Gujarati text still gets the Gujarati tag in front of the fallback, while Marathi
    /// and English have no font here and so no tag. The duplicates in the table must lose to the
    /// entries before them.
    /// </summary>
    [Theory]
    [InlineData("missing", Lang.Hindi, "Fallback")]
    [InlineData("Play", Lang.Hindi, "Fallback")]
    [InlineData("play", Lang.Hindi, "<font=hindi>खेलें")]
    [InlineData("play", Lang.Gujarati, "<font=gujarati>Fallback")]
    [InlineData("play", Lang.Marathi, "खेळा")]
    [InlineData("play", Lang.English, "Play")]
    public void A_look_up_takes_the_first_match_and_adds_the_language_s_font_tag_only_for_a_known_key(string key, Lang language, string expected) =>
        Assert.Equal(expected, s_table.GetString(key, "Fallback", language));

    [Fact]
    public void The_plain_text_of_a_key_never_carries_a_font_tag() =>
        Assert.Equal("खेलें", s_table.GetText("play", "Play", Lang.Hindi));

    /// <summary>
    /// With the single value 5, the Marathi text fails on its unclosed brace and the Gujarati one
    /// on {1}, which asks for a second value. The English result then carries no font tag, although
    /// tagged is true and Gujarati has a font.
    /// </summary>
    [Theory]
    [InlineData(Lang.Hindi, "<font=hindi>खेल 5 सेकंड में")]
    [InlineData(Lang.Marathi, "Game in 5")]
    [InlineData(Lang.Gujarati, "Game in 5")]
    public void A_translated_format_with_a_stray_brace_or_a_missing_value_falls_back_to_the_english_one(Lang language, string expected)
    {
        using var capture = Log.BeginCapture();

        // The first call must fall inside the capture, since that is where the one warning is
        // written.
        Assert.Equal(expected, s_table.Format("count", "Game in {0}", language, tagged: true, 5));
        // Every update of a count-down asks again; the broken translation is reported once.
        s_table.Format("count", "Game in {0}", language, tagged: true, 4);

        var warnings = capture.Lines.Count(line => line.Message.Contains("not a valid format", StringComparison.Ordinal));
        Assert.Equal(language == Lang.Hindi ? 0 : 1, warnings);
    }
}
