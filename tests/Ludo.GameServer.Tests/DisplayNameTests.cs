using Ludo.GameServer.Store;

namespace Ludo.GameServer.Tests;

public class DisplayNameTests
{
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
    public void Display_names_are_trimmed_and_held_to_the_rules(string raw, string? stored) =>
        Assert.Equal(stored, DisplayName.Normalize(raw));
}
