using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Ludo.Rules.Dice;

/// <summary>
/// Dice that anyone can check after a hand. The server commits to a secret seed before the first roll by
/// publishing its SHA-256; roll k of hand h is HMAC-SHA256(seed, "h:k:a") for the first attempt a whose
/// leading 32-bit big-endian word falls below the largest multiple of the number of allowed faces, that word
/// modulo the count picking among the allowed faces in ascending order. Rejecting the top of the range keeps
/// every allowed face exactly as likely as the others. The seed is published when the hand ends.
/// </summary>
public static class FairDice
{
    public const int SeedLength = 32;

    private const ulong WordRange = 1UL << 32;

    public static byte[] NewSeed() => RandomNumberGenerator.GetBytes(SeedLength);

    /// <summary>The lower-case hex SHA-256 of the seed, published before the hand's first roll.</summary>
    public static string Commitment(ReadOnlySpan<byte> seed) => Convert.ToHexStringLower(SHA256.HashData(seed));

    /// <summary>The position among <paramref name="count"/> allowed faces that roll <paramref name="rollNumber"/> picks.</summary>
    /// <param name="rollNumber">1 for the hand's first roll, counting every player's rolls.</param>
    public static int DrawIndex(ReadOnlySpan<byte> seed, long handId, int rollNumber, int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(rollNumber, 1);
        var limit = WordRange - (WordRange % (ulong)count);
        Span<byte> message = stackalloc byte[64];
        Span<byte> mac = stackalloc byte[HMACSHA256.HashSizeInBytes];
        for (var attempt = 0; ; attempt++)
        {
            var length = Message(message, handId, rollNumber, attempt);
            HMACSHA256.HashData(seed, message[..length], mac);
            var word = BinaryPrimitives.ReadUInt32BigEndian(mac);
            if (word < limit)
            {
                return (int)(word % (uint)count);
            }
        }
    }

    /// <summary>The face roll <paramref name="rollNumber"/> shows, drawn among <paramref name="allowed"/> (ascending).</summary>
    public static int Face(ReadOnlySpan<byte> seed, long handId, int rollNumber, IReadOnlyList<int> allowed) =>
        allowed[DrawIndex(seed, handId, rollNumber, allowed.Count)];

    /// <summary>Whether the revealed seed is the one committed to, compared in constant time.</summary>
    public static bool MatchesCommitment(ReadOnlySpan<byte> seed, string commitment)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(seed, hash);
        Span<byte> claimed = stackalloc byte[SHA256.HashSizeInBytes];
        return Convert.FromHexString(commitment, claimed, out _, out var written) == System.Buffers.OperationStatus.Done
            && written == claimed.Length
            && CryptographicOperations.FixedTimeEquals(hash, claimed);
    }

    /// <summary>The allowed faces as their digits in ascending order ("12345"), as the server publishes them with each roll.</summary>
    public static string AllowedText(IReadOnlyList<int> allowed)
    {
        Span<char> digits = stackalloc char[DiceRules.Faces];
        for (var i = 0; i < allowed.Count; i++)
        {
            digits[i] = (char)('0' + allowed[i]);
        }
        return new string(digits[..allowed.Count]);
    }

    /// <returns>False unless the text is one to six distinct faces from 1 to 6 in ascending order.</returns>
    public static bool TryParseAllowed(string text, out int[] allowed)
    {
        allowed = [];
        if (text.Length is < 1 or > DiceRules.Faces)
        {
            return false;
        }
        var faces = new int[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            faces[i] = text[i] - '0';
            if (faces[i] < 1 || faces[i] > DiceRules.Faces || (i > 0 && faces[i] <= faces[i - 1]))
            {
                return false;
            }
        }
        allowed = faces;
        return true;
    }

    private static int Message(Span<byte> buffer, long handId, int rollNumber, int attempt)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{handId}:{rollNumber}:{attempt}");
        return Encoding.ASCII.GetBytes(text, buffer);
    }
}
