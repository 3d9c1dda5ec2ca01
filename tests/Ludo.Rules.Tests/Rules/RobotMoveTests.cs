using Ludo.Rules;
using Ludo.Rules.Tests.Fixtures;

namespace Ludo.Rules.Tests.Rules;

public class RobotMoveTests
{
    private static List<Token> Tokens(TableBuilder table, int slot) => (List<Token>)table[slot].Tokens;

    [Fact]
    public void The_moved_token_is_a_copy_appended_at_the_end_and_the_listed_one_is_untouched()
    {
        var table = new TableBuilder().Seat(1, 0, 10, 20, 30).Seat(3);
        MoveRules.HintTokens(table.Build(), table[1], 4);
        var listed = table.Token(1, 1);

        var result = RobotMove.Apply(Tokens(table, 1), 1, 4, null)!;

        Assert.Equal([0, 2, 3, 1], table[1].Tokens.Select(t => t.id));
        Assert.NotSame(listed, result.Moved);
        Assert.Equal((14, 10, true, false), (result.Moved.position, result.Moved.prevPosition, result.Moved.move, result.Moved.hint));
        Assert.Equal(10, listed.position);
        Assert.All(table[1].Tokens.Take(3), t => Assert.Equal((false, false, null), (t.hint, t.move, t.hintData)));
        Assert.Equal(TurnOutcome.NextPlayer, result.Turn);
    }

    [Fact]
    public void A_capture_sends_a_copy_of_the_victim_home_at_the_end_of_its_owners_list()
    {
        // Slot 1 at 30 moves 4 to global 47, where slot 0's token 2 at 47 stands.
        var table = new TableBuilder().Seat(1, 30).Seat(0, 5, 6, 47);
        MoveRules.HintTokens(table.Build(), table[1], 4);
        var victim = table.Token(0, 2);
        Assert.Equal(2, table.Token(1, 0).hintData!.killTokenId);

        var result = RobotMove.Apply(Tokens(table, 1), 0, 4, Tokens(table, 0))!;

        Assert.Equal([0, 1, 3, 2], table[0].Tokens.Select(t => t.id));
        Assert.Equal((0, 47, 4, true), (result.Captured!.position, result.Captured.prevPosition, result.Captured.delayCount, result.Captured.move));
        Assert.Equal(47, victim.position);
        Assert.Equal(TurnOutcome.RollAgain, result.Turn);
    }

    [Fact]
    public void The_last_token_home_finishes_the_robot_and_still_keeps_the_turn()
    {
        var table = new TableBuilder().Seat(2, 57, 54, 57, 57).Seat(0);
        MoveRules.HintTokens(table.Build(), table[2], 3);

        var result = RobotMove.Apply(Tokens(table, 2), 1, 3, null)!;

        Assert.True(result.Finished);
        Assert.Equal(TurnOutcome.RollAgain, result.Turn);
    }

    [Theory]
    [InlineData(7, 3)]
    [InlineData(0, 3)]
    public void A_token_that_is_missing_or_cannot_move_changes_nothing(int tokenId, int dice)
    {
        var table = new TableBuilder().Seat(0, 0, 10);
        var before = table[0].Tokens.ToList();

        Assert.Null(RobotMove.Apply(Tokens(table, 0), tokenId, dice, null));
        Assert.Equal(before, table[0].Tokens);
    }
}
