/*
 * Reduces one recorded hand to a single verdict and leaves the record unchanged. Check passes
 * through a series of gates and returns at the first that applies: missing data, the seed against
 * its commitment, each roll against the seed, completeness, and last the rules. The order matters,
 * because rolls can only be compared with a seed already tied to the commitment, and the rule test
 * needs a hand seen whole. Matches and FollowsTheRules each judge one roll.
 */
using System.Globalization;
using Ludo.Rules;
using Ludo.Rules.Dice;

namespace Ludo;

/// <summary>
/// Checks a hand's dice as the table recorded them: the revealed seed is the one committed to, every roll's
/// face is the one the seed gives for the hand and roll number, the die showed that face, and, when the table
/// saw the hand from its first roll, every roll was drawn among the faces the rules allowed at that moment.
/// </summary>
public static class HandDiceCheck
{
    public static DiceVerdict Check(HandDiceRecord record)
    {
        var rolls = record.Rolls.OrderBy(r => r.RollNumber).ToList();
        if (record.Commitment is null)
        {
            return NotCheckable("Dice not checked: the table published no commitment to its dice.");
        }
        if (record.Seed is null)
        {
            return NotCheckable("Dice not checked yet: the hand's seed has not been revealed.");
        }
        if (record.HandId is not { } handId)
        {
            return NotCheckable("Dice not checked: the hand's number is not known.");
        }
        if (!TryParseSeed(record.Seed, out var seed) || !FairDice.MatchesCommitment(seed, record.Commitment))
        {
            return Failed("Dice check failed: the revealed seed does not match the hand's commitment.");
        }
        // The record keeps only the latest commitment, so a matching seed alone would not reveal
        // that it was replaced after a roll.
        if (record.CommitmentChanged)
        {
            return Failed("Dice check failed: the hand's commitment changed after its first roll.");
        }
        if (rolls.Count == 0)
        {
            return NotCheckable("Dice not checked: no roll was seen in this hand.");
        }
        var seenNumbers = new HashSet<int>();
        foreach (var roll in rolls)
        {
            // A repeated roll number fails even if both rolls match the seed. Rolls that did not
            // parse carry number 0, so they sort first and fail here.
            if (!seenNumbers.Add(roll.RollNumber) || !Matches(roll, seed, handId))
            {
                return Failed(string.Create(CultureInfo.InvariantCulture, $"Dice check failed: roll {roll.RollNumber} does not match the hand's seed."), roll.RollNumber);
            }
        }
        // The numbers are now distinct, ascending and at least 1, so the difference counts the
        // gaps: rolls 1, 2 and 5 give 5 - 3 = 2 missed.
        var missed = rolls[^1].RollNumber - rolls.Count;
        if (missed > 0 || !record.CommittedBeforeFirstRoll)
        {
            var reason = missed > 0 ? Count(missed, "roll was", "rolls were") + " not seen here" : "the commitment came after the first roll";
            return NotCheckable(string.Create(CultureInfo.InvariantCulture,
                $"Dice partly checked: the {Count(rolls.Count, "roll", "rolls")} seen match the hand's seed, but {reason}."));
        }
        // Token positions and earlier faces are complete only when no roll was missed; with gaps,
        // an honest roll could fail this test.
        foreach (var roll in rolls)
        {
            if (!FollowsTheRules(roll))
            {
                return Failed(string.Create(CultureInfo.InvariantCulture, $"Dice check failed: roll {roll.RollNumber} was drawn from faces the rules did not allow."), roll.RollNumber);
            }
        }
        return new DiceVerdict(DiceVerdictKind.Verified, string.Create(CultureInfo.InvariantCulture,
            $"Dice verified: all {Count(rolls.Count, "roll", "rolls")} match the hand's seed."));
    }

    /// <summary>
    /// A null ShownFace equals no face, so a roll that came without the die's number fails.
    /// </summary>
    private static bool Matches(SeenRoll roll, byte[] seed, long handId) =>
        roll.RollNumber >= 1
        && FairDice.TryParseAllowed(roll.AllowedText, out var allowed)
        && roll.Face == FairDice.Face(seed, handId, roll.RollNumber, allowed)
        && roll.ShownFace == roll.Face;

    /// <summary>
    /// The comparison is order-sensitive: the parsed faces must come in the same sequence as
    /// AvailableValues gives them.
    /// </summary>
    private static bool FollowsTheRules(SeenRoll roll)
    {
        var tokens = roll.TokenPositions.Select((position, id) => new Token { id = id, position = position }).ToList();
        return FairDice.TryParseAllowed(roll.AllowedText, out var allowed)
            && allowed.SequenceEqual(DiceRules.AvailableValues(tokens, roll.EarlierFaces));
    }

    private static bool TryParseSeed(string text, out byte[] seed)
    {
        seed = [];
        // Each byte takes two hex digits.
        if (text.Length != FairDice.SeedLength * 2)
        {
            return false;
        }
        try
        {
            seed = Convert.FromHexString(text);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static string Count(int count, string one, string many) =>
        string.Create(CultureInfo.InvariantCulture, $"{count} {(count == 1 ? one : many)}");

    private static DiceVerdict NotCheckable(string line) => new(DiceVerdictKind.NotCheckable, line);

    private static DiceVerdict Failed(string line, int? roll = null) => new(DiceVerdictKind.Mismatch, line, roll);
}
