using System.Security.Cryptography;
using System.Text;

namespace Lobby;

/// <summary>
/// The raw nonce of a provider sign-in and its hash. The raw one goes to our server, the hash to the provider,
/// which puts it into its ID token; our server checks that the two belong together, so a token caught on its
/// way cannot be replayed with another sign-in.
/// </summary>
public static class SignInNonce
{
    public const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz-._";

    public const int Length = 32;

    private const int DrawSize = 16;

    /// <summary><paramref name="length"/> characters of <see cref="Alphabet"/>, drawn from the system's cryptographic generator.</summary>
    /// <remarks>Bytes of 64 or more are skipped rather than folded, so every character is equally likely.</remarks>
    public static string GenerateRandomString(int length)
    {
        if (length <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(length), "Expected nonce to have positive length");
        }
        var result = new StringBuilder(length);
        Span<byte> draws = stackalloc byte[DrawSize];
        while (result.Length < length)
        {
            RandomNumberGenerator.Fill(draws);
            foreach (var draw in draws)
            {
                if (result.Length == length)
                {
                    break;
                }
                if (draw < Alphabet.Length)
                {
                    result.Append(Alphabet[draw]);
                }
            }
        }
        return result.ToString();
    }

    /// <summary>SHA-256 of the text's UTF-8 bytes as 64 lower-case hexadecimal digits.</summary>
    public static string Sha256Hex(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
