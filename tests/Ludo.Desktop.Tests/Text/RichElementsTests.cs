/*
 * Checks the step from parsed text runs to the elements the renderer lays out: Elements parses
 * with a base of size 30 in white, then RichElements.FromRuns resolves font names and builds runs,
 * sprites and breaks.
 */
using Ludo.Desktop.Text;
using Platform.Rendering;
using SkiaSharp;

namespace Ludo.Desktop.Tests.Text;

public class RichElementsTests
{
    private static List<RichElement> Elements(string text)
    {
        var runs = new List<RichTextRun>();
        new RichTextParser().Parse(text, 30, FontNames.Default, ColorRgba.White, runs);
        // A name the font library does not know falls back to the default choice.
        return RichElements.FromRuns(text, runs, name => FontLibrary.ChoiceOfFontName(name) ?? FontChoice.Default);
    }

    [Theory]
    [InlineData("<font=hindi>x", "Devanagari")]
    [InlineData("<font=\"Marathi\">x", "Devanagari")]
    [InlineData("<font=gujarati>x", "Gujarati")]
    [InlineData("<font=default>x", "Latin")]
    public void Font_tags_pick_the_script_face(string text, string script) =>
        Assert.Equal(Enum.Parse<TextScript>(script), Elements(text).OfType<RichRun>().Single().Style.Font.Script);

    [Fact]
    public void Runs_become_elements_in_their_styles_and_control_characters_show_as_spaces()
    {
        var latin = new FontChoice(TextScript.Latin, null);
        // The size tag is never closed, so all four elements have size 40. The colour ends before
        // the sprite, which is white again, and the tab between a and b turns into a space.
        var elements = Elements("<size=40><color=#FF8000>a\tb</color><sprite=3>\n<b>c</b>");

        Assert.Equal(
            [
                new RichRun("a b", new RichStyle(40, latin, new SKColor(0xFF, 0x80, 0x00), false)),
                new RichSprite(3, new RichStyle(40, latin, SKColors.White, false)),
                new RichBreak(new RichStyle(40, latin, SKColors.White, false)),
                new RichRun("c", new RichStyle(40, latin, SKColors.White, true)),
            ],
            elements);
    }
}
