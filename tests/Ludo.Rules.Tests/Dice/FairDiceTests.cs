/*
 * Covers a die whose rolls are computed from a seed, a hand number and a roll number, so whoever
 * holds the seed can repeat them. The static FairDice members are checked against fixed results
 * and for even spread, and FairDiceSource must then yield the same faces while counting the rolls
 * itself. The commitment is a hash of the seed, which ties a seed revealed later to the rolls.
 */
using Ludo.Rules;
using Ludo.Rules.Dice;

namespace Ludo.Rules.Tests.Dice;

public sealed class FairDiceTests
{
    /// <summary>
    /// Bytes 0 to 31, fixed because the expected faces and the commitment depend on them. The array
    /// is shared, so tests that alter it or hand it over use a clone.
    /// </summary>
    private static readonly byte[] s_seed = [.. Enumerable.Range(0, 32).Select(i => (byte)i)];

    // Worked out apart from this code, with Python's hmac module over the same seed and messages.
    [Theory]
    [InlineData(1, "123456", 4)]
    [InlineData(2, "123456", 6)]
    [InlineData(3, "123456", 5)]
    [InlineData(1, "12345", 1)]
    [InlineData(2, "12345", 3)]
    [InlineData(3, "12345", 1)]
    public void A_roll_is_the_hmac_of_hand_and_roll_number_over_the_allowed_faces(int rollNumber, string allowed, int face)
    {
        Assert.True(FairDice.TryParseAllowed(allowed, out var faces));

        // The allowed set shapes the outcome: roll 1 of hand 1234 gives 4 with six faces but 1
        // with five.
        Assert.Equal(face, FairDice.Face(s_seed, 1234, rollNumber, faces));
    }

    [Fact]
    public void The_commitment_is_the_seeds_sha256_and_only_that_seed_matches_it()
    {
        const string Commitment = "630dcd2966c4336691125448bbb25b4ff412a49c732db2c8abc1b8581bd710dd";
        var other = (byte[])s_seed.Clone();
        other[31] ^= 1;

        Assert.Equal(Commitment, FairDice.Commitment(s_seed));
        Assert.True(FairDice.MatchesCommitment(s_seed, Commitment));
        Assert.False(FairDice.MatchesCommitment(other, Commitment));
        Assert.False(FairDice.MatchesCommitment(s_seed, "not hex"));
        // 62 hex digits are 31 bytes: a correct prefix must be refused, and like the non-hex text
        // it must give false, not an exception.
        Assert.False(FairDice.MatchesCommitment(s_seed, Commitment[..62]));
    }

    [Fact]
    public void Every_allowed_face_comes_up_about_as_often()
    {
        var seed = FairDice.NewSeed();
        var counts = new int[6];
        const int Rolls = 60_000;
        for (var roll = 1; roll <= Rolls; roll++)
        {
            counts[FairDice.DrawIndex(seed, 7, roll, 6)]++;
        }

        // Chi-square with five degrees of freedom; 25 is past the 0.9999 quantile, so a fair die fails once in ten thousand runs.
        var expected = Rolls / 6.0;
        // 10,000 of each face are expected, so one seen 10,100 times adds 100 * 100 / 10,000 = 1.
        var chiSquare = counts.Sum(c => (c - expected) * (c - expected) / expected);
        Assert.True(chiSquare < 25, $"faces {string.Join(",", counts)}");
    }

    [Theory]
    [InlineData("123456", true)]
    [InlineData("6", true)]
    [InlineData("", false)]
    [InlineData("1234567", false)]
    [InlineData("0123", false)]
    [InlineData("21", false)]
    [InlineData("112", false)]
    [InlineData("12a", false)]
    public void Allowed_faces_are_read_only_as_distinct_ascending_digits(string text, bool valid)
    {
        Assert.Equal(valid, FairDice.TryParseAllowed(text, out var faces));
        if (valid)
        {
            Assert.Equal(text, FairDice.AllowedText(faces));
        }
    }

    [Fact]
    public void A_hands_source_numbers_its_rolls_and_reveals_the_committed_seed()
    {
        var source = new FairDiceSource((byte[])s_seed.Clone(), 1234);

        var faces = Enumerable.Range(0, 3).Select(_ => source.Next(6) + 1).ToArray();

        // These are the 123456 results above for rolls 1, 2 and 3, so the source must start
        // counting at 1.
        Assert.Equal([4, 6, 5], faces);
        Assert.Equal(3, source.RollCount);
        Assert.True(FairDice.MatchesCommitment(Convert.FromHexString(source.RevealSeed()), source.Commitment));
    }
}
