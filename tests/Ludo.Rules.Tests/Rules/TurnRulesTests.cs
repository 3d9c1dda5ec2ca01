/*
 * Checks who plays next and what a move earns. NextSlot picks the following player from the seated
 * slots, AfterMove and AfterRobotMove turn the facts of a move into a TurnOutcome, and
 * FinishingPlaces hands out ranks. The first three are tested as plain input and output, while
 * FinishingPlaces keeps a running count between calls.
 */
using Ludo.Rules;
using Ludo.Rules.Tests.Fixtures;

namespace Ludo.Rules.Tests.Rules;

public class TurnRulesTests
{
    /// <summary>
    /// With winners 3 and 0, slot 2 passes to 1: the search goes up, wraps and skips both. A slot
    /// gets its own turn back when it is the only one unfinished, and null means nobody is left.
    /// The starting slot need not be seated, as 1 leading to 2 shows.
    /// </summary>
    public static TheoryData<int[], int[], int, int?> NextSlotCases => new()
    {
        // seated slots, winners among them, slot that ends its turn, slot that plays next
        { [0, 2], [], 0, 2 },
        { [0, 2], [], 2, 0 },
        { [0, 1, 2, 3], [], 0, 1 },
        { [0, 1, 2, 3], [], 1, 2 },
        { [0, 1, 2, 3], [], 3, 0 },
        { [0, 2, 1, 3], [], 2, 3 },
        { [0, 1, 2, 3], [2], 1, 3 },
        { [0, 1, 2, 3], [0, 1], 1, 2 },
        { [0, 1, 2, 3], [3, 0], 2, 1 },
        { [0, 2], [2], 0, 0 },
        { [0, 2], [0, 2], 0, null },
        { [0, 2], [], 1, 2 },
    };

    [Theory]
    [MemberData(nameof(NextSlotCases))]
    public void The_turn_goes_to_the_next_unfinished_slot_in_ascending_order(int[] slots, int[] winners, int from, int? next)
    {
        var table = new TableBuilder();
        foreach (var slot in slots)
        {
            // Winners are seated in their listed place, so the table keeps the order of the slots
            // array.
            if (winners.Contains(slot))
            {
                table.Winner(slot);
            }
            else
            {
                table.Seat(slot);
            }
        }

        Assert.Equal(next, TurnRules.NextSlot(table.Build(), from));
    }

    /// <summary>
    /// Winning is weighed before the rewards: a six that brings the last token home still passes
    /// the turn, and with one unfinished player left it ends the game. A landing on 55 is in the
    /// home column but not home, so it earns nothing.
    /// </summary>
    [Theory]
    [InlineData(6, false, 12, false, 4, TurnOutcome.RollAgain)]
    [InlineData(4, true, 12, false, 4, TurnOutcome.RollAgain)]
    [InlineData(3, false, 57, false, 4, TurnOutcome.RollAgain)]
    [InlineData(2, false, 12, false, 4, TurnOutcome.NextPlayer)]
    [InlineData(5, false, 55, false, 2, TurnOutcome.NextPlayer)]
    [InlineData(3, false, 57, true, 3, TurnOutcome.NextPlayer)]
    [InlineData(6, false, 57, true, 2, TurnOutcome.NextPlayer)]
    [InlineData(3, false, 57, true, 1, TurnOutcome.GameOver)]
    public void A_six_a_capture_or_a_token_home_earn_another_roll_but_not_the_winning_move(
        int dice, bool captured, int landing, bool won, int unfinished, TurnOutcome expected)
    {
        Assert.Equal(expected, TurnRules.AfterMove(dice, captured, landing, won, unfinished));
    }

    /// <summary>
    /// AfterRobotMove takes no flag for winning, so a landing on 57 earns a roll whether or not it
    /// was the last token.
    /// </summary>
    [Theory]
    [InlineData(3, false, 57, TurnOutcome.RollAgain)]
    [InlineData(6, false, 10, TurnOutcome.RollAgain)]
    [InlineData(1, true, 10, TurnOutcome.RollAgain)]
    [InlineData(1, false, 10, TurnOutcome.NextPlayer)]
    public void A_robot_keeps_the_turn_for_the_same_reasons_even_when_it_finishes(int dice, bool captured, int landing, TurnOutcome expected)
    {
        Assert.Equal(expected, TurnRules.AfterRobotMove(dice, captured, landing));
    }

    [Fact]
    public void Places_are_given_in_finishing_order_and_start_again_at_one()
    {
        var places = new FinishingPlaces();

        // Array elements are evaluated from left to right, so the three calls show the order of
        // the places.
        Assert.Equal([1, 2, 3], new[] { places.Take(), places.Take(), places.Take() });
        places.Reset();
        Assert.Equal([1, 2], new[] { places.Take(), places.Take() });
    }
}
