/*
 * Lays out every text of the game's language table, in three Indian languages, with the real fonts
 * and shaper, and inspects the faces and glyph ids that come out. Further tests use a font tag
 * that names no known font, and compare the glyphs Hindi and Marathi tags give for the same
 * letters. One font library and one layouter are built for each test and shared by its layouts.
 */
using Common.Language;
using Ludo.Desktop.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Platform.Rendering;
using SkiaSharp;
using Lang = Common.Language.Language;

namespace Ludo.Desktop.Tests.Text;

/// <summary>The font tags the language table puts before each text, as the renderer shapes them.</summary>
public sealed class LanguageFontTests : IDisposable
{
    private readonly FontLibrary _fonts = new(NullLogger.Instance);
    private readonly TextLayouter _layouter;

    public LanguageFontTests()
    {
        _layouter = new TextLayouter(_fonts);
    }

    /// <summary>
    /// The layouter was built on the font library, so it goes first.
    /// </summary>
    public void Dispose()
    {
        _layouter.Dispose();
        _fonts.Dispose();
    }

    [Theory]
    [InlineData(Lang.Gujarati, "Noto Sans Gujarati")]
    [InlineData(Lang.Hindi, "Noto Sans Devanagari")]
    [InlineData(Lang.Marathi, "Noto Sans Devanagari")]
    public void Each_language_s_texts_are_shaped_with_its_script_s_face_and_form_conjuncts(Lang language, string family)
    {
        var table = LanguageManager.LanguageList;
        foreach (var element in table.list)
        {
            var layout = Layout(table.GetString(element.Key, "", language));
            // The limit on glyphs is counted on GetText's result and not on the string that was
            // laid out, so a font tag's characters cannot loosen it.
            var text = table.GetText(element.Key, "", language);
            // DejaVu Sans is accepted too, since a text may mix in characters of another script.
            // Runs holding nothing but glyph 0 are passed over here and caught by the next check.
            Assert.All(layout.Runs.Where(run => run.Glyphs.Any(g => g != 0)), run => Assert.True(
                run.Face.FamilyName == family || run.Face.FamilyName == "DejaVu Sans", $"{element.Key} drawn with {run.Face.FamilyName}"));
            // Glyph 0 is a font's mark for a character it lacks.
            Assert.DoesNotContain(layout.Runs, run => run.Glyphs.Contains((ushort)0));
            // Equality is allowed because a text without any conjunct may need one glyph for each
            // character.
            Assert.True(layout.GlyphCount <= text.EnumerateRunes().Count(), $"{element.Key}: more glyphs than characters");
        }
    }

    [Fact]
    public void A_font_tag_naming_a_font_the_renderer_lacks_still_draws_the_script_with_its_own_face()
    {
        var layout = Layout("<font=no-such-font>नमस्ते");

        Assert.All(layout.Runs, run => Assert.Equal("Noto Sans Devanagari", run.Face.FamilyName));
        // The word has six code points, so forming the conjunct leaves at most five glyphs.
        Assert.True(layout.GlyphCount < "नमस्ते".EnumerateRunes().Count(), "the conjunct was not formed");
    }

    [Fact]
    public void Marathi_and_hindi_tags_choose_the_letter_forms_of_their_language()
    {
        // Noto Sans Devanagari draws the Marathi forms of these letters under the Marathi language tag.
        var hindi = Layout("<font=hindi>झश").Runs.SelectMany(run => run.Glyphs);
        // Both strings hold the same two letters, so only the tag can make the glyph ids differ.
        var marathi = Layout("<font=marathi>झश").Runs.SelectMany(run => run.Glyphs);

        Assert.NotEqual(hindi, marathi);
    }

    private TextLayout Layout(string text) =>
        _layouter.Layout(text, new TextRequest(FontNames.Default, 30, SKColors.White, 0, TextAlignment.Left, 1, true, 0));
}
