/*
 * Checks the sign-in nonce helper: the length and alphabet of the random string, the refusal of
 * lengths below one, and the hash as lower-case hex. The random test collects the characters of
 * many nonces to show that the whole alphabet is reachable.
 */
using Lobby;

namespace Ludo.Client.Tests.Lobby.SignIn;

public sealed class SignInNonceTests
{
    [Fact]
    public void A_raw_nonce_has_32_characters_of_the_alphabet_and_the_alphabet_has_no_capital_w()
    {
        Assert.Equal(64, SignInNonce.Alphabet.Distinct().Count());
        Assert.DoesNotContain('W', SignInNonce.Alphabet);
        var seen = new HashSet<char>();
        // 200 nonces of 32 characters over 64 symbols give about 100 hits per symbol, so a missing
        // one by chance is practically impossible.
        for (var draw = 0; draw < 200; draw++)
        {
            var nonce = SignInNonce.GenerateRandomString(SignInNonce.Length);
            Assert.Equal(32, nonce.Length);
            Assert.All(nonce, character => Assert.Contains(character, SignInNonce.Alphabet));
            seen.UnionWith(nonce);
        }
        // 6400 draws reach every character of the alphabet unless the draw is biased or folded.
        Assert.Equal(64, seen.Count);
    }

    /// <summary>
    /// The whole message is compared, including the parameter name that .NET appends to it, so
    /// renaming the parameter breaks this test.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_nonce_of_no_length_is_refused(int length) =>
        Assert.Equal("Expected nonce to have positive length (Parameter 'length')",
            Assert.Throws<ArgumentOutOfRangeException>(() => SignInNonce.GenerateRandomString(length)).Message);

    [Theory]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    public void The_hashed_nonce_is_sha_256_in_lower_case_hex(string raw, string hashed) => Assert.Equal(hashed, SignInNonce.Sha256Hex(raw));
}
