/*
 * Pins down which display names DisplayName.Normalize accepts, returning the trimmed name, and
 * which it refuses with null.
 */
using Ludo.GameServer.Store;

namespace Ludo.GameServer.Tests;

public class DisplayNameTests
{
    /// <summary>
    /// Twenty digits pass and 21 fail. The long Hindi name passes with more than 20 UTF-16 units,
    /// so the limit does not count those.
    /// </summary>
    [Theory]
    [InlineData("  Asha  ", "Asha")]
    [InlineData("अमित", "अमित")]
    [InlineData("12345678901234567890", "12345678901234567890")]
    [InlineData("123456789012345678901", null)]
    [InlineData("   ", null)]
    [InlineData("", null)]
    [InlineData("Tab\there", null)]
    [InlineData("evil\u202Egnp.exe", null)]
    [InlineData("line\u2028break", null)]
    [InlineData("क्षत्रिय ज्ञानेश्वर श्रीकृष्ण", "क्षत्रिय ज्ञानेश्वर श्रीकृष्ण")]
    public void Display_names_are_trimmed_and_held_to_the_rules(string raw, string? stored) =>
        Assert.Equal(stored, DisplayName.Normalize(raw));

    [Fact]
    public void A_name_of_few_characters_but_many_combining_marks_is_refused()
    {
        // One text element: a letter under ten thousand accents.
        var heavy = "A" + new string('\u0301', 10_000);

        Assert.Equal(1, new System.Globalization.StringInfo(heavy).LengthInTextElements);
        Assert.Null(DisplayName.Normalize(heavy));
        // Twenty letters with five marks each make only 20 text elements but 120 chars, and are
        // still refused.
        Assert.Null(DisplayName.Normalize(string.Concat(Enumerable.Repeat("a\u0301\u0302\u0303\u0304\u0305", 20))));
    }
}
