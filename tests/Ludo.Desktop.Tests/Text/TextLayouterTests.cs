/*
 * Exercises the text layouter with real fonts: shaping of Indian scripts, choice of face, tags,
 * wrapping, cutting to a width, carets and warnings. Most tests go through the Layout helper and
 * compare glyph ids, positions or sizes, often between two layouts that differ in one setting.
 * ListLogger is handed to the font library so that tests can count its warnings. The last tests
 * compare the layout with the headless parser's runs and render it to a bitmap.
 */
using System.Globalization;
using Ludo.Desktop.Text;
using Microsoft.Extensions.Logging;
using Platform.Rendering;
using SkiaSharp;

namespace Ludo.Desktop.Tests.Text;

public sealed class TextLayouterTests : IDisposable
{
    private readonly ListLogger _log = new();
    private readonly FontLibrary _fonts;
    private readonly TextLayouter _layouter;

    public TextLayouterTests()
    {
        // The library gets the recording logger here; the fallback tests read their warnings from
        // it.
        _fonts = new FontLibrary(_log);
        _layouter = new TextLayouter(_fonts);
    }

    /// <summary>
    /// The layouter goes before the font library it was built on.
    /// </summary>
    public void Dispose()
    {
        _layouter.Dispose();
        _fonts.Dispose();
    }

    /// <summary>
    /// The defaults stand for one left-aligned line of size 30: a wrap of 0 sets no width to break
    /// at, and a cut of 0 leaves the line whole.
    /// </summary>
    private TextLayout Layout(string text, float wrap = 0, bool rich = true, string font = "default", float cut = 0) =>
        _layouter.Layout(text, new TextRequest(font, 30, SKColors.White, wrap, TextAlignment.Left, 1, rich, cut));

    [Theory]
    [InlineData("क्षत्रिय")]
    [InlineData("नमस्ते")]
    [InlineData("स्त्री")]
    [InlineData("ક્ષત્રિય")]
    [InlineData("નમસ્તે")]
    public void Conjuncts_are_formed_so_there_are_fewer_glyphs_than_code_points(string word)
    {
        var layout = Layout(word);
        // Runes count code points, joining signs included. The first word has eight, so each
        // conjunct formed brings the glyph count below that.
        var codePoints = word.EnumerateRunes().Count();
        Assert.True(layout.GlyphCount < codePoints, $"{word}: {layout.GlyphCount} glyphs for {codePoints} code points");
    }

    [Fact]
    public void Marathi_text_uses_the_Marathi_forms_of_its_letters()
    {
        // Marathi writes श and ल in shapes of their own; Hindi uses the common ones.
        var marathi = Layout("शाळा लाल", font: "marathi").Runs.SelectMany(r => r.Glyphs).ToList();
        var hindi = Layout("शाळा लाल", font: "hindi").Runs.SelectMany(r => r.Glyphs).ToList();
        // An equal count with different ids shows that the letters change shape while the words
        // are still divided in the same way.
        Assert.Equal(hindi.Count, marathi.Count);
        Assert.NotEqual(hindi, marathi);
        // Naming the font by tag must give the same glyphs as naming it in the request.
        Assert.Equal(marathi, Layout("<font=marathi>शाळा लाल").Runs.SelectMany(r => r.Glyphs));
    }

    [Fact]
    public void The_short_i_vowel_sign_is_drawn_before_the_consonant_it_follows()
    {
        // In "कि" the vowel sign comes second in the text but must stand left of the consonant.
        var run = Assert.Single(Layout("कि").Runs);
        Assert.Equal(2, run.Glyphs.Length);
        Assert.True(run.Positions[0].X <= run.Positions[1].X);
        // The vowel sign's own glyph id is not known here, so the consonant is laid out alone and
        // must turn up as the second, right-hand glyph.
        var consonantOnly = Assert.Single(Layout("क").Runs).Glyphs[0];
        Assert.Equal(consonantOnly, run.Glyphs[1]);
    }

    [Theory]
    [InlineData("Hello नमस्ते", "DejaVu Sans", "Noto Sans Devanagari")]
    [InlineData("Score: ગુજરાતી", "DejaVu Sans", "Noto Sans Gujarati")]
    [InlineData("नमस्ते, <b>क्या</b> 123", "Noto Sans Devanagari", null)]
    [InlineData("१२३ नमस्ते", "Noto Sans Devanagari", null)]
    public void Each_script_run_uses_its_own_face(string text, string first, string? second)
    {
        // Distinct yields families in order of first appearance, so the comparison also checks
        // which face comes first.
        var families = Layout(text).Runs.Select(r => r.Face.FamilyName).Distinct().ToList();
        // With no second family, one face must draw everything, including the comma, spaces and
        // digits of the third row.
        Assert.Equal(second is null ? [first] : [first, second], families);
    }

    [Fact]
    public void An_unknown_tag_is_drawn_as_its_own_text()
    {
        var tagged = Layout("<wave>hi</wave>");
        var literal = Layout("<wave>hi</wave>", rich: false);
        Assert.Equal(literal.GlyphCount, tagged.GlyphCount);
        // One glyph for each of the 15 characters shows that neither bracket nor name was
        // swallowed as a tag.
        Assert.Equal("<wave>hi</wave>".Length, tagged.GlyphCount);
        Assert.Equal(literal.Width, tagged.Width, 0.01);
    }

    [Fact]
    public void A_sprite_tag_places_a_sprite_on_the_line_and_no_glyph()
    {
        var layout = Layout("<sprite=2> 1,500");
        var sprite = Assert.Single(layout.Sprites);
        Assert.Equal(2, sprite.Index);
        // Only the six characters after the tag count as glyphs; the sprite is listed apart from
        // the runs.
        Assert.Equal(" 1,500".Length, layout.GlyphCount);
        Assert.True(layout.Runs[0].Positions[0].X >= sprite.Rect.Right, "the number must follow the sprite");
        // The sprite's height goes with the text size of 30, within a loose range.
        Assert.InRange(sprite.Rect.Height, 25, 45);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_keeps_every_line_inside_the_width()
    {
        const string Text = "The quick brown fox jumps over the lazy dog again and again";
        var single = Layout(Text);
        var wrapped = Layout(Text, wrap: 200);
        // Half a unit is left for rounding in the measured width.
        Assert.True(wrapped.Width <= 200.5f, $"width {wrapped.Width}");
        // More than three single heights can only be reached with a fourth line.
        Assert.True(wrapped.Height > single.Height * 3, "at least four lines expected");
        // Wrapping must not lose or add glyphs, and that includes the spaces where lines break.
        Assert.Equal(single.GlyphCount, wrapped.GlyphCount);
        // A line may consist of several runs, but only its first begins within one unit of the
        // left edge, so this counts lines.
        var lineStarts = wrapped.Runs.Select(r => r.Positions[0].X).Count(x => x < 1);
        Assert.True(lineStarts >= 4, "each line must start at the left edge");
    }

    [Fact]
    public void Size_tags_grow_the_line()
    {
        // The larger letter is twice the usual size, and the factor of 1.5 leaves room for how the
        // line's height is made up.
        Assert.True(Layout("a<size=60>b").Height > Layout("ab").Height * 1.5f);
    }

    [Fact]
    public void Carets_rise_with_the_text_and_end_at_its_width()
    {
        const string Text = "ab नमस्ते";
        var layout = Layout(Text, rich: false);
        // There is one caret before each UTF-16 unit and one after the last: nine characters here
        // give ten carets.
        Assert.Equal(Text.Length + 1, layout.Carets.Length);
        Assert.Equal(0, layout.Carets[0]);
        for (var i = 1; i < layout.Carets.Length; i++)
        {
            // Equal neighbours are allowed, because characters drawn together as one cluster have
            // no separate places.
            Assert.True(layout.Carets[i] >= layout.Carets[i - 1], $"caret {i} moved back");
        }

        Assert.Equal(layout.Width, layout.Carets[^1], 0.5);
    }

    [Fact]
    public void Bold_text_is_wider_than_regular_text()
    {
        Assert.True(Layout("<b>Ludo table</b>").Width > Layout("Ludo table").Width);
    }

    [Fact]
    public void An_unknown_font_name_falls_back_to_the_default_with_one_warning()
    {
        var first = Layout("abc", font: "klingon");
        // The second text differs from the first, so a single warning shows that it is given for
        // the name and not for each text.
        Layout("def", font: "klingon");
        Assert.Equal("DejaVu Sans", first.Runs[0].Face.FamilyName);
        Assert.Single(_log.Warnings, w => w.Contains("klingon", StringComparison.Ordinal));
    }

    [Fact]
    public void A_character_the_script_face_lacks_is_drawn_with_an_installed_font_that_has_it_after_one_warning()
    {
        // Tamil is not one of the game's scripts; DejaVu Sans lacks it, the installed Noto fonts have it.
        var first = Layout("Score க");
        // The Tamil letter comes up again in another text, and this must not add a second warning.
        Layout("கக and க again");
        // The Tamil letter ends the text, so its run is the last one.
        var tamil = first.Runs.Last();
        Assert.Contains("Tamil", tamil.Face.FamilyName, StringComparison.Ordinal);
        Assert.DoesNotContain(tamil.Glyphs, g => g == 0);
        Assert.Single(_log.Warnings, w => w.Contains("Tamil", StringComparison.Ordinal));
    }

    [Fact]
    public void A_character_no_font_has_is_warned_about_once_and_still_takes_room()
    {
        // These code points belong to Unicode's private use area, which has no standard
        // characters. Three different ones over two layouts must lead to one warning only.
        var layout = Layout("a\uE000b\uE001");
        Layout("\uE002");
        Assert.Single(_log.Warnings, w => w.Contains("drawn as a box", StringComparison.Ordinal));
        // The two missing characters must widen the line beyond "ab" alone.
        Assert.True(layout.Width > Layout("ab").Width);
    }

    /// <summary>
    /// The rows cover a word of 504 letters with no space to break at, a size tag read as plain
    /// text, conjuncts near the cut, a sprite among bold text, and a line break with a tab.
    /// </summary>
    public static TheoryData<string, bool, float> TooLongForTheirBox => new()
    {
        { string.Concat(Enumerable.Repeat("Verylongname", 42)), false, 230 },
        { "<size=200>Big</size> and a tail that is long", false, 120 },
        { "नमस्ते क्षत्रिय नमस्ते क्षत्रिय नमस्ते", false, 140 },
        { "<b>Bold</b> <sprite=1> and so on and on", true, 90 },
        { "Line one\nline two\tand three", false, 150 },
    };

    [Theory]
    [MemberData(nameof(TooLongForTheirBox))]
    public void A_line_cut_to_a_width_fits_it_and_ends_in_an_ellipsis(string text, bool rich, float width)
    {
        // Line breaks are replaced first, so this is the height of a single line even for the row
        // with two.
        var single = Layout(text.ReplaceLineEndings(" "), rich: rich).Height;

        var layout = Layout(text, rich: rich, cut: width);

        // The lower bound catches cutting too early: for a width of 230 the result must lie
        // between 161 and 230.5.
        Assert.InRange(layout.Width, width * 0.7f, width + 0.5f);
        Assert.Equal(single, layout.Height, 0.5f);
        var last = layout.Runs[^1];
        // Glyph ids are numbered within each face, so the ellipsis, U+2026, is looked up in the
        // face of the last run itself.
        Assert.Equal(last.Face.GetGlyph(0x2026), last.Glyphs[^1]);
        Assert.True(layout.GlyphCount > 2, $"only {layout.GlyphCount} glyphs kept of \"{text}\"");
    }

    [Fact]
    public void A_line_that_fits_its_width_is_left_whole()
    {
        var whole = Layout("Asha K");

        var cut = Layout("Asha K", cut: 400);

        // The short name is far narrower than 400, so the glyphs must match the uncut layout
        // exactly, with no ellipsis.
        Assert.Equal(whole.Runs.SelectMany(r => r.Glyphs), cut.Runs.SelectMany(r => r.Glyphs));
        Assert.Equal(whole.Width, cut.Width);
    }

    [Fact]
    public void Plain_text_reads_no_tags_and_shows_tabs_and_line_breaks_of_a_cut_line_as_spaces()
    {
        var plain = Layout("<size=200>Big</size>", rich: false);
        // The height equals that of ordinary text at size 30, so the size tag had no effect.
        Assert.Equal(Layout("Ag").Height, plain.Height, 0.5f);
        Assert.Equal("<size=200>Big</size>".Length, plain.GlyphCount);

        var spaced = Layout("Asha K Ravi", rich: false, cut: 600).Runs.SelectMany(r => r.Glyphs);
        // Equal glyphs mean that the tab and the line break each became one space, and the text
        // stayed on one line.
        Assert.Equal(spaced, Layout("Asha\tK\nRavi", rich: false, cut: 600).Runs.SelectMany(r => r.Glyphs));
    }

    [Theory]
    [InlineData("a<size=50><color=#FF8000>b<b>c</b></color>d</size>e")]
    [InlineData("<size=40>Win <size=20>500</size> coins</size> now")]
    [InlineData("<sprite=0> <color=#B57B0A><b>12,500</b></color> coins <sprite=7>")]
    [InlineData("<color=red>red</color> <colour=#0F8>teal</colour> <b>bold <b>still</b> bold</b> plain")]
    [InlineData("<wave>as typed</wave> <size=150%>big</size> <SIZE=+6>up</SIZE> <color=#12>no")]
    public void The_layout_draws_the_runs_the_headless_measurer_measures(string text)
    {
        // The same text goes through the headless parser and the layouter, and both results are
        // reduced to strings such as "50/FF8000/bold" or "[7]" for comparison.
        var runs = new List<RichTextRun>();
        new RichTextParser().Parse(text, 30, FontNames.Default, RichElements.ToRgba(SKColors.White), runs);
        var measured = runs.Select(r => r.Kind == RichTextRunKind.Sprite
            ? $"[{r.SpriteIndex}]"
            : $"{r.FontSize}/{r.Color.R:X2}{r.Color.G:X2}{r.Color.B:X2}/{(r.Bold ? "bold" : "regular")}");

        var layout = Layout(text);
        // Runs and sprites come in two lists, so sorting by left edge restores reading order. That
        // works because these texts are a single line running left to right.
        var drawn = layout.Runs.Select(r => (X: r.Positions[0].X, Item: $"{r.Size}/{r.Colour.Red:X2}{r.Colour.Green:X2}{r.Colour.Blue:X2}/{(IsBold(r) ? "bold" : "regular")}"))
            .Concat(layout.Sprites.Select(s => (X: s.Rect.Left, Item: $"[{s.Index}]")))
            .OrderBy(p => p.X)
            .Select(p => p.Item);

        // The shaper splits a run at spaces and faces, so neighbours of one style count once on both sides.
        Assert.Equal(Collapse(measured), Collapse(drawn));
        // These texts are Latin and shape to one glyph per character, so a tag read differently on
        // one side would show in the count.
        Assert.Equal(runs.Where(r => r.Kind == RichTextRunKind.Text).Sum(r => r.Length), layout.GlyphCount);
    }

    /// <summary>
    /// Bold may come from a heavier face or from thickening a regular one, so either counts.
    /// </summary>
    private static bool IsBold(GlyphRun run) => run.Embolden || run.Face.FontStyle.Weight >= (int)SKFontStyleWeight.SemiBold;

    private static List<string> Collapse(IEnumerable<string> items)
    {
        var collapsed = new List<string>();
        foreach (var item in items)
        {
            // Only neighbours are merged: a, a, b, a becomes a, b, a, so a return to an earlier
            // style still shows.
            if (collapsed.Count == 0 || collapsed[^1] != item)
            {
                collapsed.Add(item);
            }
        }

        return collapsed;
    }

    [Fact]
    public void Rasterised_text_has_ink_where_the_glyphs_are()
    {
        var layout = Layout("नमस्ते Ludo");
        // The text has no sprites, so the callback may return null.
        using var bitmap = TextRasterizer.Render(layout, _ => null);
        // Pixels more than half opaque count as ink, which leaves out the faint edges of letters.
        var inked = bitmap.Pixels.Count(p => p.Alpha > 128);
        Assert.True(inked > 200, $"only {inked} pixels inked");
        // The bitmap adds padding on both sides, and the extra unit allows for rounding up to
        // whole pixels.
        Assert.InRange(bitmap.Width, layout.Width, layout.Width + 2 * TextRasterizer.Padding + 1);
        // The corner lies in the padding and must stay fully transparent.
        Assert.Equal(0, bitmap.GetPixel(0, 0).Alpha);
    }

    /// <summary>
    /// Keeps the formatted text of warnings and ignores other levels. Every level is reported as
    /// enabled, so a caller that asks first still logs.
    /// </summary>
    private sealed class ListLogger : ILogger
    {
        public List<string> Warnings { get; } = [];

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (logLevel == LogLevel.Warning)
            {
                Warnings.Add(formatter(state, exception));
            }
        }
    }
}
