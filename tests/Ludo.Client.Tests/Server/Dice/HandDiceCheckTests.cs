/*
 * Checks the verdict that HandDiceCheck gives on a recorded hand of dice rolls. MadeUpHand draws
 * each roll from the hand's seed and feeds the record as a table would see it; a test tampers with
 * a step, hides it or reorders it, then reveals the seed and reads the verdict. A hand is verified
 * only if the commitment came before the first roll, the revealed seed fits it, and every roll was
 * seen and matches. A contradiction is a mismatch, while missing evidence makes the hand not
 * checkable.
 */
using Ludo.Rules.Dice;

namespace Ludo.Client.Tests.Server.Dice;

public sealed class HandDiceCheckTests
{
    [Fact]
    public void An_honest_hand_seen_from_its_first_roll_is_verified()
    {
        // Tokens are placed before the rolls because the faces allowed to a player are worked out
        // from them at each roll; raj gets four default tokens.
        var hand = new MadeUpHand().Tokens("ana", 5, 8, 0, 0).Rolls(57, "ana", "raj").Reveal();

        var verdict = HandDiceCheck.Check(hand.Record);

        Assert.Equal(new DiceVerdict(DiceVerdictKind.Verified, "Dice verified: all 57 rolls match the hand's seed."), verdict);
    }

    /// <summary>
    /// Each case holds a description, the play, the expected line and the failing roll, numbered
    /// from 1 across both players. HonestFace(...) % 6 + 1 always gives a different face: 3 becomes
    /// 4 and 6 becomes 1. C# evaluates hand.Rolls(11, ...) before the arguments of the Roll chained
    /// to it, so HonestFace looks at roll 12, the one being tampered with. In the last case roll 1
    /// was missed, yet the proven mismatch at roll 3 outweighs the gap.
    /// </summary>
    public static TheoryData<string, Func<MadeUpHand, MadeUpHand>, string, int?> Cheats => new()
    {
        {
            "a face the seed does not give",
            hand => hand.Rolls(11, "ana", "raj").Roll("ana", face: hand.HonestFace("123456") % 6 + 1).Rolls(5, "raj", "ana"),
            "Dice check failed: roll 12 does not match the hand's seed.", 12
        },
        {
            "a die that showed another number",
            hand => hand.Rolls(3, "ana", "raj").Roll("raj", shown: hand.HonestFace("123456") % 6 + 1),
            "Dice check failed: roll 4 does not match the hand's seed.", 4
        },
        {
            "allowed faces that do not parse",
            hand => hand.Roll("ana").Roll("raj", allowed: "1123"),
            "Dice check failed: roll 2 does not match the hand's seed.", 2
        },
        {
            "a roll drawn among faces the rules left out (3 stacks ana's token on her own)",
            hand => hand.Tokens("ana", 5, 8, 0, 0).Roll("raj").Roll("ana", allowed: "123456"),
            "Dice check failed: roll 2 was drawn from faces the rules did not allow.", 2
        },
        {
            "a tampered roll after rolls the table missed",
            hand => hand.Roll("ana", seen: false).Roll("raj").Roll("ana", face: hand.HonestFace("123456") % 6 + 1),
            "Dice check failed: roll 3 does not match the hand's seed.", 3
        },
    };

    [Theory]
    [MemberData(nameof(Cheats))]
    public void A_cheating_roll_fails_the_check_and_is_named(string cheat, Func<MadeUpHand, MadeUpHand> play, string line, int? failedRoll)
    {
        // The true seed is revealed, so a failure can only come from the roll that was tampered
        // with.
        var hand = play(new MadeUpHand()).Reveal();

        var verdict = HandDiceCheck.Check(hand.Record);

        Assert.True(verdict.Kind == DiceVerdictKind.Mismatch, cheat);
        Assert.Equal((line, failedRoll), (verdict.Line, verdict.FailedRoll));
    }

    [Fact]
    public void A_seed_other_than_the_committed_one_fails_the_check()
    {
        var hand = new MadeUpHand().Rolls(8, "ana", "raj");
        var other = (byte[])hand.Seed.Clone();
        // Flips one bit of a copy; the hand's own seed, from which the rolls were drawn, stays as
        // it was.
        other[^1] ^= 1;

        var verdict = HandDiceCheck.Check(hand.Reveal(other).Record);

        Assert.Equal((DiceVerdictKind.Mismatch, "Dice check failed: the revealed seed does not match the hand's commitment."), (verdict.Kind, verdict.Line));
    }

    [Fact]
    public void A_commitment_swapped_after_the_first_roll_fails_the_check_even_when_the_new_seed_matches_it()
    {
        var hand = new MadeUpHand().Rolls(4, "ana", "raj");
        var swapped = FairDice.NewSeed();
        // The new seed fits the new commitment, so comparing those two would find nothing wrong.
        // The record has to remember that rolls were already in when the commitment changed.
        hand.Record.SetCommitment(FairDice.Commitment(swapped));

        var verdict = HandDiceCheck.Check(hand.Reveal(swapped).Record);

        Assert.Equal("Dice check failed: the hand's commitment changed after its first roll.", verdict.Line);
    }

    [Fact]
    public void Rolls_missed_before_a_rejoin_leave_the_hand_partly_checked()
    {
        // Rolls carry their number in the hand, so a record that begins at roll 3 and ends at 12
        // shows that two are missing.
        var hand = new MadeUpHand().Roll("ana", seen: false).Roll("raj", seen: false).Rolls(10, "ana", "raj").Reveal();

        var verdict = HandDiceCheck.Check(hand.Record);

        Assert.Equal(new DiceVerdict(DiceVerdictKind.NotCheckable, "Dice partly checked: the 10 rolls seen match the hand's seed, but 2 rolls were not seen here."), verdict);
    }

    [Fact]
    public void A_hand_is_not_checked_before_its_seed_is_revealed_nor_without_a_commitment()
    {
        var unrevealed = new MadeUpHand().Rolls(6, "ana", "raj");
        Assert.Equal(DiceVerdictKind.NotCheckable, HandDiceCheck.Check(unrevealed.Record).Kind);

        var uncommitted = new MadeUpHand(announce: false);
        // Without the announcement the record has no hand number either, so it is set here to
        // leave the commitment as the only thing lacking.
        uncommitted.Record.SetHand(MadeUpHand.HandNumber);
        uncommitted.Rolls(6, "ana", "raj").Reveal();
        Assert.Equal("Dice not checked: the table published no commitment to its dice.", HandDiceCheck.Check(uncommitted.Record).Line);
    }

    [Fact]
    public void A_commitment_seen_only_after_the_first_roll_cannot_vouch_for_it()
    {
        var hand = new MadeUpHand(announce: false);
        hand.Record.SetHand(MadeUpHand.HandNumber);
        hand.Roll("ana");
        // The rolls do match this seed, but it was committed to after roll 1, so the table could
        // not rule out a seed chosen to suit that roll.
        hand.Record.SetCommitment(FairDice.Commitment(hand.Seed));
        hand.Rolls(3, "raj", "ana").Reveal();

        var verdict = HandDiceCheck.Check(hand.Record);

        Assert.Equal("Dice partly checked: the 4 rolls seen match the hand's seed, but the commitment came after the first roll.", verdict.Line);
    }

    [Fact]
    public void The_next_hand_starts_a_fresh_record_and_keeps_a_commitment_published_before_its_number()
    {
        var hand = new MadeUpHand().Rolls(5, "ana", "raj").Reveal();
        var next = FairDice.NewSeed();

        // The commitment arrives before the new hand number, so SetHand must clear the old rolls
        // and seed without losing it.
        hand.Record.SetCommitment(FairDice.Commitment(next));
        hand.Record.SetHand(MadeUpHand.HandNumber + 1);

        Assert.Empty(hand.Record.Rolls);
        Assert.Null(hand.Record.Seed);
        Assert.Equal(FairDice.Commitment(next), hand.Record.Commitment);
    }

    [Fact]
    public void Face_counts_are_the_faces_each_player_rolled()
    {
        var hand = new MadeUpHand().Rolls(20, "ana", "raj");

        var ana = hand.Record.FaceCounts("ana");

        // Twenty rolls taken in turn by two players give ana ten.
        Assert.Equal(10, ana.Sum());
        var expected = hand.Record.Rolls.Where(r => r.PlayerId == "ana").GroupBy(r => r.Face).ToDictionary(g => g.Key, g => g.Count());
        for (var face = 1; face <= 6; face++)
        {
            // Face 1 is counted at index 0; a face she did not roll is absent from the dictionary
            // and must count as zero.
            Assert.Equal(expected.GetValueOrDefault(face), ana[face - 1]);
        }
    }
}
