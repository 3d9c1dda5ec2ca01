/*
 * Checks how RichTextParser splits marked-up text into runs, and how HeadlessTextMeasurer sizes
 * such text. A run points into the source text by start and length and carries its full style, so
 * the helpers cut the text back out: Runs collects the parser's output, Parse turns it into
 * tuples, and Describe into a compact string that names only what differs from the base style. The
 * cases cover nesting, malformed tags that must stay visible, plain mode and reuse of one parser.
 * The measurer tests use round numbers that can be worked out by hand.
 */
using Platform.Rendering;

namespace Ludo.Platform.Tests.Rendering;

public sealed class RichTextParserTests
{
    /// <summary>
    /// Relative sizes in the cases below are worked out from this, and Describe leaves out a size
    /// equal to it.
    /// </summary>
    private const float BaseSize = 24;

    private static List<RichTextRun> Runs(string text, bool richText = true)
    {
        // Parse adds to the list it is given and does not return one, so a fresh list is needed
        // for each text.
        var runs = new List<RichTextRun>();
        new RichTextParser().Parse(text, BaseSize, FontNames.Default, ColorRgba.White, runs, richText);
        return runs;
    }

    /// <summary>
    /// The text is cut from the source, so a sprite run shows its whole tag and a line break its
    /// line feed.
    /// </summary>
    private static List<(RichTextRunKind Kind, string Text, float Size, string Font, int Sprite)> Parse(string text) =>
        [.. Runs(text).Select(r => (r.Kind, text.Substring(r.Start, r.Length), r.FontSize, r.FontName, r.SpriteIndex))];

    /// <summary>Each run as its text (a sprite as [N], a line break as |) followed by what differs from the base
    /// style, e.g. "b{40 hindi #FF0000 bold}".</summary>
    private static string Describe(string text, bool richText = true) => string.Join(" ", Runs(text, richText).Select(r =>
    {
        var shown = r.Kind switch
        {
            RichTextRunKind.Sprite => $"[{r.SpriteIndex}]",
            RichTextRunKind.LineBreak => "|",
            _ => text.Substring(r.Start, r.Length),
        };
        List<string> style = [];
        if (r.FontSize != BaseSize)
        {
            style.Add(r.FontSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (r.FontName != FontNames.Default)
        {
            style.Add(r.FontName);
        }
        if (r.Color != ColorRgba.White)
        {
            // Alpha is shown only when it is not 255, so opaque colours read as six digits and
            // #FF000080 as eight.
            style.Add($"#{r.Color.R:X2}{r.Color.G:X2}{r.Color.B:X2}{(r.Color.A == 255 ? "" : r.Color.A.ToString("X2"))}");
        }
        if (r.Bold)
        {
            style.Add("bold");
        }
        // Doubled braces print one literal brace and the inner pair encloses the value, so b at
        // size 40 in bold reads b{40 bold}.
        return style.Count == 0 ? shown : $"{shown}{{{string.Join(" ", style)}}}";
    }));

    /// <summary>
    /// The tags overlap here instead of nesting: closing the size returns "!" to 24, while the font
    /// opened inside it is still open and stays hindi. Runs that are not sprites carry the index
    /// -1.
    /// </summary>
    [Fact]
    public void Known_tags_change_the_style_of_what_follows()
    {
        Assert.Equal(
            [
                (RichTextRunKind.Text, "Win 500", 24f, "default", -1),
                (RichTextRunKind.LineBreak, "\n", 24f, "default", -1),
                (RichTextRunKind.Text, "Coins ", 40f, "default", -1),
                (RichTextRunKind.Sprite, "<sprite=0>", 40f, "default", 0),
                (RichTextRunKind.Text, " खेलें", 40f, "hindi", -1),
                (RichTextRunKind.Text, "!", 24f, "hindi", -1),
            ],
            Parse("Win 500\n<size=40>Coins <sprite=0><font=hindi> खेलें</size>!"));
    }

    /// <summary>
    /// Against the base of 24, 150% gives 36 and 2em gives 48. A signed size counts from the
    /// enclosing one: inside 30, +6 gives 36, and once that is closed, -10 gives 20. By the same
    /// rule -30 on the base would fall below zero, so that tag stays text.
    /// </summary>
    [Theory]
    // Closing tags restore the enclosing style, not the base one.
    [InlineData("<size=40>a<size=30>b</size>c</size>d", "a{40} b{30} c{40} d")]
    [InlineData("<font=hindi>a<font=gujarati>b</font>c</font>d", "a{hindi} b{gujarati} c{hindi} d")]
    [InlineData("<color=#FF0000>a<color=#00FF00>b</color>c</color>d", "a{#FF0000} b{#00FF00} c{#FF0000} d")]
    [InlineData("<b>a<b>b</b>c</b>d", "a{bold} b{bold} c{bold} d")]
    [InlineData("a<size=50><color=#FF8000>b<b>c</b></color>d</size>e", "a b{50 #FF8000} c{50 #FF8000 bold} d{50} e")]
    [InlineData("</size></b></color>x", "x")]
    // Colours by name, in three hex lengths and under both spellings; a hex colour needs its '#'.
    [InlineData("<color=red>a</color>b", "a{#FF0000} b")]
    [InlineData("<colour=#0F8>a</colour>b", "a{#00FF88} b")]
    [InlineData("<color=#FF000080>a", "a{#FF000080}")]
    [InlineData("<color=FF0000>a", "<color=FF0000>a")]
    // Tag names ignore case; values may be quoted.
    [InlineData("<B>a</B><SIZE=30>b", "a{bold} b{30}")]
    [InlineData("<font=\"marathi\">a<font='gujarati'>b", "a{marathi} b{gujarati}")]
    // Sizes relative to the base or to the enclosing size; one beyond any screen is not a size.
    [InlineData("<size=150%>a", "a{36}")]
    [InlineData("<size=2em>a", "a{48}")]
    [InlineData("<size=30><size=+6>a</size><size=-10>b", "a{36} b{20}")]
    [InlineData("<size=18.5>a", "a{18.5}")]
    [InlineData("<size=5000>a", "<size=5000>a")]
    [InlineData("<size=-30>a", "<size=-30>a")]
    // Line breaks and the long form of the sprite tag.
    [InlineData("a<br>b\nc", "a | b | c")]
    [InlineData("<sprite index=12>!", "[12] !")]
    // A tag is short and on one line; a far '>' does not make one.
    [InlineData("<size=\n40>a", "<size= | 40>a")]
    public void Closing_and_alternative_tags_follow_one_rule(string text, string runs) =>
        Assert.Equal(runs, Describe(text));

    [Theory]
    [InlineData("<3 Priya")]
    [InlineData("a <wave>b</wave>")]
    [InlineData("<size=big>x")]
    [InlineData("<sprite=-1>")]
    [InlineData("<color=#12>red")]
    [InlineData("<color=#GG0000>x")]
    [InlineData("unclosed <size=40")]
    [InlineData("<>")]
    [InlineData("<<b>>")]
    [InlineData("1 < 2 > 0")]
    [InlineData("<font=>x")]
    public void Unknown_or_malformed_tags_stay_visible_as_text(string text)
    {
        // Joins only the text runs, so a tag that was wrongly taken as markup would leave a gap in
        // the result.
        var visible = string.Concat(Parse(text).Where(r => r.Kind == RichTextRunKind.Text).Select(r => r.Text));
        // Matters for "<<b>>" alone: the inner tag is valid and disappears, leaving the outer
        // signs as "<>".
        var expected = text.Replace("<b>", "");
        Assert.Equal(expected, visible);
    }

    [Fact]
    public void A_tag_longer_than_any_known_tag_stays_text()
    {
        // The form is right and only the length, 87 characters, rules it out.
        var text = $"<font={new string('x', 80)}>a";
        Assert.Equal(text, Describe(text));
    }

    [Fact]
    public void Plain_mode_keeps_tags_as_typed_and_still_breaks_lines()
    {
        Assert.Equal("<b>x</b> | <sprite=1>", Describe("<b>x</b>\n<sprite=1>", richText: false));
    }

    [Fact]
    public void One_parser_starts_each_text_afresh()
    {
        var parser = new RichTextParser();
        var runs = new List<RichTextRun>();
        // Leaves four tags open on purpose; none of their styles may leak into the next text.
        parser.Parse("<size=40><b><color=red><font=hindi>open", BaseSize, FontNames.Default, ColorRgba.White, runs);
        // Needed because Parse appends: without it the run of the first text would still be in the
        // list.
        runs.Clear();
        parser.Parse("next</size></font>", BaseSize, FontNames.Default, ColorRgba.White, runs);

        // Only "next" makes a run. The closing tags have nothing to close, yet they are recognised
        // and do not show up as text.
        Assert.Equal(new RichTextRun(RichTextRunKind.Text, 0, 4, BaseSize, FontNames.Default, ColorRgba.White, false, -1), Assert.Single(runs));
    }

    [Fact]
    public void Colour_and_bold_apply_until_their_closing_tags()
    {
        var runs = new List<RichTextRun>();
        // The base colour is black here, so the last run shows that closing a colour returns to
        // the caller's base and not to a fixed white.
        new RichTextParser().Parse("<color=#FF0000>red <b>bold</b></color> plain", 20, FontNames.Default, ColorRgba.Black, runs);

        Assert.Equal([new ColorRgba(255, 0, 0, 255), new ColorRgba(255, 0, 0, 255), ColorRgba.Black], runs.Select(r => r.Color));
        Assert.Equal([false, true, false], runs.Select(r => r.Bold));
    }

    [Fact]
    public void The_headless_measurer_counts_clusters_and_wraps_whole_words()
    {
        var measurer = new HeadlessTextMeasurer();

        Assert.Equal(new TextSize(2 * 10, 24), measurer.Measure("खेलें", FontNames.Hindi, 20, 0, richText: true, cutWidth: 0));
        // A sprite takes the full font size of 20 as its width, twice that of a letter.
        Assert.Equal(new TextSize(20 + 2 * 10, 24), measurer.Measure("<sprite=1>ab", FontNames.Default, 20, 0, richText: true, cutWidth: 0));
        // Nine characters would need 90, more than the 60 allowed, so the line breaks at the
        // space. Each word is 40 wide, the space at the break is not counted, and two lines make
        // 48.
        var wrapped = measurer.Measure("aaaa bbbb", FontNames.Default, 20, 60, richText: true, cutWidth: 0);
        Assert.Equal(40, wrapped.Width);
        Assert.Equal(48, wrapped.Height);
    }

    [Fact]
    public void The_headless_measurer_breaks_lines_at_line_feeds_and_br_tags_but_not_on_a_cut_line()
    {
        var measurer = new HeadlessTextMeasurer();

        // The width is that of the widest line, "abc" with 30, and three lines give a height of
        // 72.
        Assert.Equal(new TextSize(3 * 10, 3 * 24), measurer.Measure("abc\nd<br>ef", FontNames.Default, 20, 0, richText: true, cutWidth: 0));
        // On a cut line the br tag does not break but takes the width of one character, so a, b,
        // the tag and c make 40.
        Assert.Equal(new TextSize(4 * 10, 24), measurer.Measure("ab<br>c", FontNames.Default, 20, 0, richText: true, cutWidth: 100));
        // With rich text off, the tag is four ordinary characters, which makes seven in all.
        Assert.Equal(new TextSize(7 * 10, 24), measurer.Measure("ab<br>c", FontNames.Default, 20, 0, richText: false, cutWidth: 100));
    }
}
