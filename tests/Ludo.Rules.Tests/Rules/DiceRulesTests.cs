/*
 * Checks which dice values a player may roll and how one of them is drawn. AvailableValues works
 * from the player's own tokens and earlier rolls, and Roll then picks from its result by a random
 * index. Scripted indexes pin down the mapping from index to value, and a seeded source checks the
 * third-six rule over many draws.
 */
using Ludo.Rules;
using Ludo.Rules.Tests.Fixtures;
using Ludo.Testing;

namespace Ludo.Rules.Tests.Rules;

public class DiceRulesTests
{
    /// <summary>
    /// For [10, 12, 16, 0] the values 2 (10 to 12), 4 (12 to 16) and 6 (10 to 16) would stack,
    /// which leaves 1, 3 and 5. Square 9 is safe and 52 is in the home column, so sharing them is
    /// allowed. For [2, 3, 5, 7] only 6 is left, so it stays even after two sixes; for [2, 3, 6, 8]
    /// every value stacks, so all six come back.
    /// </summary>
    public static TheoryData<int[], int[], int[]> Cases => new()
    {
        // own token positions, previous rolls (oldest first), values that may be rolled
        { [0, 0, 0, 0], [], [1, 2, 3, 4, 5, 6] },
        { [5, 8, 0, 0], [], [1, 2, 4, 5, 6] },
        { [8, 5, 0, 0], [], [1, 2, 4, 5, 6] },
        { [5, 9, 0, 0], [], [1, 2, 3, 4, 5, 6] },
        { [20, 23, 1, 0], [], [1, 2, 4, 5, 6] },
        { [1, 7, 0, 0], [], [1, 2, 3, 4, 5] },
        { [1, 8, 0, 0], [], [1, 2, 3, 4, 5, 6] },
        { [5, 5, 0, 0], [], [1, 2, 3, 4, 5, 6] },
        { [50, 51, 0, 0], [], [2, 3, 4, 5, 6] },
        { [50, 52, 0, 0], [], [1, 2, 3, 4, 5, 6] },
        { [56, 57, 0, 0], [], [1, 2, 3, 4, 5, 6] },
        { [57, 57, 57, 57], [], [1, 2, 3, 4, 5, 6] },
        { [10, 12, 16, 0], [], [1, 3, 5] },
        { [0, 0, 0, 0], [6, 6], [1, 2, 3, 4, 5] },
        { [0, 0, 0, 0], [3, 6, 6], [1, 2, 3, 4, 5] },
        { [0, 0, 0, 0], [6, 6, 2], [1, 2, 3, 4, 5, 6] },
        { [0, 0, 0, 0], [6, 2, 6], [1, 2, 3, 4, 5, 6] },
        { [0, 0, 0, 0], [6], [1, 2, 3, 4, 5, 6] },
        { [5, 8, 0, 0], [6, 6], [1, 2, 4, 5] },
        { [2, 3, 5, 7], [], [6] },
        { [2, 3, 5, 7], [6, 6], [6] },
        { [2, 3, 6, 8], [], [1, 2, 3, 4, 5, 6] },
        { [2, 3, 6, 8], [6, 6], [1, 2, 3, 4, 5, 6] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Available_values_leave_out_own_stacking_and_a_third_six(int[] positions, int[] previous, int[] expected)
    {
        var tokens = new TableBuilder().Seat(0, positions)[0].Tokens;

        Assert.Equal(expected, DiceRules.AvailableValues(tokens, previous));
    }

    [Fact]
    public void Roll_draws_uniformly_by_index_among_the_available_values()
    {
        // 5 + 3 = 8 would stack, so the values are [1, 2, 4, 5, 6], and indexes 0, 2 and 4 give 1,
        // 4 and 6.
        var tokens = new TableBuilder().Seat(0, 5, 8)[0].Tokens;
        var random = new ScriptedRandom().Index(0, 2, 4);

        int[] rolls = [.. Enumerable.Range(0, 3).Select(_ => DiceRules.Roll(tokens, [], random))];

        Assert.Equal([1, 4, 6], rolls);
    }

    [Fact]
    public void Roll_never_gives_a_third_six_when_another_value_is_left()
    {
        var tokens = new TableBuilder().Seat(0)[0].Tokens;
        var random = new SystemRandomSource(7);

        var rolls = Enumerable.Range(0, 600).Select(_ => DiceRules.Roll(tokens, [1, 6, 6], random)).ToList();

        Assert.DoesNotContain(6, rolls);
        // Seeing each of the other five values shows that only the six was taken out; the fixed
        // seed keeps the result repeatable.
        Assert.Equal([1, 2, 3, 4, 5], rolls.Distinct().Order());
    }
}
