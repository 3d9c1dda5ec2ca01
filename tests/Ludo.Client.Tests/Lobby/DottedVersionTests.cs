/*
 * Checks `DottedVersion` on plain strings, without a game: numbers compare from left to right, and
 * a text that does not parse gives null and is never newer or older.
 */
using Lobby;

namespace Ludo.Client.Tests.Lobby;

public sealed class DottedVersionTests
{
    /// <summary>
    /// A missing number ranks below zero, so 1.2.0 is newer than 1.2 but not the other way round.
    /// </summary>
    [Theory]
    [InlineData("1.0.10", "1.0.9", true)]
    [InlineData("1.0.9", "1.0.9", false)]
    [InlineData("1.0.8", "1.0.9", false)]
    [InlineData("1.2.0", "1.2", true)]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("2.0", "1.9.9.9", true)]
    [InlineData(" 1.1.0 ", "1.0.0", true)]
    [InlineData("10.0.0", "9.99.99", true)]
    public void Versions_compare_number_by_number_and_a_missing_number_is_older(string latest, string current, bool newer) =>
        Assert.Equal(newer, DottedVersion.IsNewer(latest, current));

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("2")]
    [InlineData("1.0.0.0.1")]
    [InlineData("v2.0.0")]
    [InlineData("2.0.0-beta")]
    [InlineData("-1.0")]
    [InlineData("+3.0")]
    [InlineData("1..2")]
    [InlineData("1.0.")]
    [InlineData("99999999999.0")]
    [InlineData("１.２")]
    [InlineData("1 .2")]
    public void A_text_that_is_not_dotted_numbers_never_demands_an_update(string? text)
    {
        Assert.Null(DottedVersion.Parse(text));
        // The other side is very low here and very high below, so only the failed parse can
        // explain false.
        Assert.False(DottedVersion.IsNewer(text, "0.0"));
        Assert.False(DottedVersion.IsNewer("999.0", text));
    }
}
