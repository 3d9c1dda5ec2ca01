/*
 * Checks the order in which a robot picks among its hinted tokens: a capture first, then leaving
 * base, then a safe target. Only when none of these applies does a random draw decide between the
 * most advanced target and any candidate. Tokens are built with their hints already set, so no
 * board is needed.
 */
using Ludo.Rules;
using Ludo.Rules.Tests.Fixtures;
using Ludo.Testing;

namespace Ludo.Rules.Tests.Rules;

public class RobotChoiceTests
{
    /// <summary>
    /// Builds one token per tuple, with its index as id. A target of 0 leaves the token without a
    /// hint, and a kill of -1 means no capture.
    /// </summary>
    private static List<Token> Hinted(params (int position, int target, int kill)[] moves) =>
        [.. moves.Select((m, id) => new Token
        {
            id = id,
            position = m.position,
            hint = m.target > 0,
            hintData = m.target > 0 ? new HintData { position = m.target, prevPosition = m.position, killTokenId = m.kill } : null,
        })];

    [Fact]
    public void A_capture_comes_before_leaving_base_and_a_safe_square()
    {
        // One token per rule, with the preferred one last, so list order cannot explain the
        // choice: 22 is safe, 0 to 1 leaves base, and the last captures.
        var tokens = Hinted((20, 22, -1), (0, 1, -1), (7, 13, 2));

        Assert.Same(tokens[2], RobotChoice.Choose(tokens, new ScriptedRandom()));
    }

    [Fact]
    public void Leaving_base_comes_before_a_safe_square_and_takes_the_first_in_list_order()
    {
        var tokens = Hinted((16, 22, -1), (0, 1, -1), (0, 1, -1));

        Assert.Same(tokens[1], RobotChoice.Choose(tokens, new ScriptedRandom()));
    }

    [Fact]
    public void A_safe_target_comes_before_the_most_advanced_one()
    {
        // 48 is a safe square and 50 is not, so the second token wins although the third gets
        // further.
        var tokens = Hinted((30, 33, -1), (43, 48, -1), (45, 50, -1));

        Assert.Same(tokens[1], RobotChoice.Choose(tokens, new ScriptedRandom()));
    }

    /// <summary>
    /// None of the targets 6, 34, 45 and 19 is safe, so the draw decides. Above 0.4 the furthest
    /// target, 45, is taken, which is token 2.
    /// </summary>
    [Theory]
    [InlineData(0.41, 2)]
    [InlineData(1.0, 2)]
    public void Above_the_threshold_the_most_advanced_target_is_moved(double draw, int expectedId)
    {
        var tokens = Hinted((2, 6, -1), (30, 34, -1), (41, 45, -1), (15, 19, -1));

        Assert.Equal(expectedId, RobotChoice.Choose(tokens, new ScriptedRandom().Unit(draw))!.id);
    }

    /// <summary>
    /// The boundary value 0.4 itself falls on the random side, where a second draw gives the index
    /// of the candidate.
    /// </summary>
    [Theory]
    [InlineData(0.4, 3, 3)]
    [InlineData(0.0, 0, 0)]
    public void At_or_below_the_threshold_a_random_candidate_is_moved(double draw, int index, int expectedId)
    {
        var tokens = Hinted((2, 6, -1), (30, 34, -1), (41, 45, -1), (15, 19, -1));

        Assert.Equal(expectedId, RobotChoice.Choose(tokens, new ScriptedRandom().Unit(draw).Index(index))!.id);
    }

    [Fact]
    public void Equal_targets_prefer_the_token_first_in_list_order()
    {
        // Tokens 0 and 2 share the target 34. Swapping them puts id 2 first, so the result tells
        // list order apart from id order.
        var tokens = Hinted((30, 34, -1), (2, 6, -1), (30, 34, -1));
        (tokens[0], tokens[2]) = (tokens[2], tokens[0]);

        Assert.Same(tokens[0], RobotChoice.Choose(tokens, new ScriptedRandom().Unit(0.9)));
        Assert.Equal(2, tokens[0].id);
    }

    [Fact]
    public void Unhinted_tokens_are_never_chosen()
    {
        // Both targets are 0, so nothing is hinted and the answer is null rather than some
        // fallback token.
        var tokens = Hinted((0, 0, -1), (40, 0, -1));

        Assert.Null(RobotChoice.Choose(tokens, new ScriptedRandom()));
    }
}
