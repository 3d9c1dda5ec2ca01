/*
 * Checks the helpers that keep log text readable and free of secrets: which key names count as
 * secret, and how Escape and Quote write unusual characters.
 */
namespace Ludo.Protocol.Tests;

public class LogTextTests
{
    /// <summary>
    /// The last word decides, in any letter case: idToken is secret but killTokenId is not, and the
    /// plural tokens is not either.
    /// </summary>
    [Theory]
    [InlineData("token", true)]
    [InlineData("idToken", true)]
    [InlineData("IDTOKEN", true)]
    [InlineData("refresh_token", true)]
    [InlineData("x-access-token", true)]
    [InlineData("apiKey", true)]
    [InlineData("clientSecret", true)]
    [InlineData("Password", true)]
    [InlineData("tokens", false)]
    [InlineData("token_number", false)]
    [InlineData("lastTokenNumber", false)]
    [InlineData("killTokenId", false)]
    [InlineData("displayName", false)]
    [InlineData("", false)]
    public void A_name_is_secret_when_its_last_word_names_a_token_or_secret(string name, bool secret)
    {
        Assert.Equal(secret, LogText.IsSecretName(name));
    }

    /// <summary>
    /// Control characters, line separators and the direction override become codes, while letters
    /// of other scripts and paired surrogates stay as they are.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("a\nb\r\tc", "a\\nb\\r\\tc")]
    [InlineData("back\\slash \"q\"", "back\\\\slash \\\"q\\\"")]
    [InlineData("bell\u0007 nul\u0000 next\u0085 line\u2028", "bell\\u0007 nul\\u0000 next\\u0085 line\\u2028")]
    [InlineData("\u202eevil", "\\u202eevil")]
    [InlineData("\u0905\u0928\u093f\u0932 \ud83d\ude00", "\u0905\u0928\u093f\u0932 \ud83d\ude00")]
    public void Escaping_leaves_no_character_that_can_break_or_disguise_a_log_line(string text, string expected)
    {
        Assert.Equal(expected, LogText.Escape(text));
    }

    [Fact]
    public void A_lone_surrogate_is_written_as_its_code()
    {
        Assert.Equal("a\\ud800b", LogText.Escape("a\ud800b"));
        Assert.Equal("\"\\udfff\"", LogText.Quote("\udfff"));
        // Null is written without quotes, which keeps it apart from a quoted string with that
        // text.
        Assert.Equal("null", LogText.Quote(null));
    }
}
