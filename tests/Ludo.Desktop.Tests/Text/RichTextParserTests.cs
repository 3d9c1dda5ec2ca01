/*
 * Checks how tagged text is split into styled runs, sprites and breaks. Parse starts from a base
 * style of size 30, white and not bold, and resolves font names through the font library. Some
 * tests flatten the elements with Plain to see which characters survive, others read the style of
 * each run.
 */
using Ludo.Desktop.Text;
using SkiaSharp;

namespace Ludo.Desktop.Tests.Text;

public class RichTextParserTests
{
    private static readonly RichStyle s_base = new(30, FontChoice.Default, SKColors.White, false);

    private static FontChoice FontByName(string name) => FontLibrary.ChoiceOfFontName(name) ?? FontChoice.Default;

    private static List<RichElement> Parse(string text) => RichTextParser.Parse(text, s_base, FontByName);

    /// <summary>
    /// Sprites become their index in brackets and breaks a bar, so "a&lt;br&gt;b" reads "a|b" and a
    /// single string shows both content and order.
    /// </summary>
    private static string Plain(IEnumerable<RichElement> elements) =>
        string.Concat(elements.Select(e => e switch { RichRun r => r.Text, RichSprite s => $"[{s.Index}]", _ => "|" }));

    /// <summary>
    /// A known tag with a value that cannot be used, such as a negative sprite index, stays in the
    /// text whole. A closing tag with nothing to close is dropped.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>bold</b> text", "bold text")]
    [InlineData("<sprite=0> 1,000", "[0] 1,000")]
    [InlineData("<sprite index=12>!", "[12]!")]
    [InlineData("a<br>b\nc", "a|b|c")]
    [InlineData("<i>kept</i>", "<i>kept</i>")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("<color=#GG0000>x", "<color=#GG0000>x")]
    [InlineData("<sprite=-1>x", "<sprite=-1>x")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("open <b", "open <b")]
    [InlineData("</size>x", "x")]
    public void Known_tags_are_applied_and_anything_else_stays_as_text(string text, string plain) =>
        Assert.Equal(plain, Plain(Parse(text)));

    [Fact]
    public void Styles_nest_and_closing_tags_restore_the_outer_style()
    {
        // Closing the colour returns d to white but leaves it at size 50, and closing the size
        // returns e to the base of 30.
        var runs = Parse("a<size=50><color=#FF8000>b<b>c</b></color>d</size>e").OfType<RichRun>().ToList();
        Assert.Equal(["a", "b", "c", "d", "e"], runs.Select(r => r.Text));
        Assert.Equal([30f, 50f, 50f, 50f, 30f], runs.Select(r => r.Style.Size));
        Assert.Equal(new SKColor(0xFF, 0x80, 0x00), runs[1].Style.Colour);
        Assert.True(runs[2].Style.Bold);
        Assert.False(runs[3].Style.Bold);
        Assert.Equal(SKColors.White, runs[3].Style.Colour);
    }

    /// <summary>
    /// Relative sizes start from the base of 30: 150% gives 45 and 2em gives 60. A sign makes the
    /// number an offset, so -10 means 20 and not a negative size.
    /// </summary>
    [Theory]
    [InlineData("<size=150%>x", 45f)]
    [InlineData("<size=2em>x", 60f)]
    [InlineData("<size=+6>x", 36f)]
    [InlineData("<size=-10>x", 20f)]
    [InlineData("<size=18.5>x", 18.5f)]
    public void Sizes_may_be_absolute_or_relative(string text, float size) =>
        Assert.Equal(size, Parse(text).OfType<RichRun>().Single().Style.Size);

    /// <summary>
    /// Quotes around the name and its capitals make no difference, as the Marathi row shows.
    /// </summary>
    [Theory]
    [InlineData("<font=hindi>x", "Devanagari")]
    [InlineData("<font=\"Marathi\">x", "Devanagari")]
    [InlineData("<font=gujarati>x", "Gujarati")]
    [InlineData("<font=default>x", "Latin")]
    public void Font_tags_pick_the_script_face(string text, string script) =>
        Assert.Equal(Enum.Parse<TextScript>(script), Parse(text).OfType<RichRun>().Single().Style.Font.Script);

    [Fact]
    public void Plain_mode_keeps_tags_as_typed()
    {
        // Without rich text even a well-formed pair of tags must come through as characters.
        var elements = RichTextParser.Parse("<b>x</b>", s_base, FontByName, richText: false);
        Assert.Equal("<b>x</b>", Plain(elements));
    }
}
