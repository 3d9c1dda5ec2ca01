using Platform.Rendering;

namespace Ludo.Platform.Tests.Rendering;

public sealed class RichTextParserTests
{
    private static List<(RichTextRunKind Kind, string Text, float Size, string Font, int Sprite)> Parse(string text)
    {
        var runs = new List<RichTextRun>();
        RichTextParser.Parse(text, 24, FontNames.Default, ColorRgba.White, runs);
        return [.. runs.Select(r => (r.Kind, text.Substring(r.Start, r.Length), r.FontSize, r.FontName, r.SpriteIndex))];
    }

    [Fact]
    public void Known_tags_change_the_style_of_what_follows()
    {
        Assert.Equal(
            [
                (RichTextRunKind.Text, "Win 500\n", 24f, "default", -1),
                (RichTextRunKind.Text, "Coins ", 40f, "default", -1),
                (RichTextRunKind.Sprite, "<sprite=0>", 40f, "default", 0),
                (RichTextRunKind.Text, " खेलें", 40f, "hindi", -1),
                (RichTextRunKind.Text, "!", 24f, "hindi", -1),
            ],
            Parse("Win 500\n<size=40>Coins <sprite=0><font=hindi> खेलें</size>!"));
    }

    [Theory]
    [InlineData("<3 Priya")]
    [InlineData("a <wave>b</wave>")]
    [InlineData("<size=big>x")]
    [InlineData("<sprite=-1>")]
    [InlineData("<color=#12>red")]
    [InlineData("unclosed <size=40")]
    [InlineData("<>")]
    [InlineData("<<b>>")]
    public void Unknown_or_malformed_tags_stay_visible_as_text(string text)
    {
        var visible = string.Concat(Parse(text).Where(r => r.Kind == RichTextRunKind.Text).Select(r => r.Text));
        var expected = text.Replace("<b>", "");
        Assert.Equal(expected, visible);
    }

    [Fact]
    public void Colour_and_bold_apply_until_their_closing_tags()
    {
        var runs = new List<RichTextRun>();
        RichTextParser.Parse("<color=#FF0000>red <b>bold</b></color> plain", 20, FontNames.Default, ColorRgba.Black, runs);

        Assert.Equal([new ColorRgba(255, 0, 0, 255), new ColorRgba(255, 0, 0, 255), ColorRgba.Black], runs.Select(r => r.Color));
        Assert.Equal([false, true, false], runs.Select(r => r.Bold));
    }

    [Fact]
    public void The_headless_measurer_counts_clusters_and_wraps_whole_words()
    {
        var measurer = new HeadlessTextMeasurer();

        Assert.Equal(new TextSize(2 * 10, 24), measurer.Measure("खेलें", FontNames.Hindi, 20, 0, richText: true, cutWidth: 0));
        Assert.Equal(new TextSize(20 + 2 * 10, 24), measurer.Measure("<sprite=1>ab", FontNames.Default, 20, 0, richText: true, cutWidth: 0));
        var wrapped = measurer.Measure("aaaa bbbb", FontNames.Default, 20, 60, richText: true, cutWidth: 0);
        Assert.Equal(40, wrapped.Width);
        Assert.Equal(48, wrapped.Height);
    }
}
