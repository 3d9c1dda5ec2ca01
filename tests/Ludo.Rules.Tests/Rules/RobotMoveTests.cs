/*
 * Checks RobotMove.TryApply, which carries out a robot's move directly on the token lists. It
 * swaps each changed token for a copy at the end of its owner's list and reports the copies and
 * the turn outcome in its result. Most tests first let MoveRules.HintTokens set the hints for the
 * same dice value. A captured token is looked for in the list passed as fourth argument, which is
 * null where no capture is expected.
 */
using Ludo.Rules;
using Ludo.Rules.Tests.Fixtures;

namespace Ludo.Rules.Tests.Rules;

public class RobotMoveTests
{
    /// <summary>
    /// TryApply changes the lists in place, so the tests need the table's own list; the cast fails
    /// if the seat holds another collection type.
    /// </summary>
    private static List<Token> Tokens(TableBuilder table, int slot) => (List<Token>)table[slot].Tokens;

    [Fact]
    public void The_moved_token_is_a_copy_appended_at_the_end_and_the_listed_one_is_untouched()
    {
        var table = new TableBuilder().Seat(1, 0, 10, 20, 30).Seat(3);
        MoveRules.HintTokens(table.Build(), table[1], 4);
        // Taken before the move, because afterwards this place in the list holds another token.
        var listed = table.Token(1, 1);

        Assert.True(RobotMove.TryApply(Tokens(table, 1), 1, 4, null, out var result));

        // Token 1 is taken out and its copy added at the end, so a token's index stops matching
        // its id after a move; look tokens up by id.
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
        // Keeps hold of the listed victim, which must still stand on 47 after its copy has gone to
        // base.
        var victim = table.Token(0, 2);
        Assert.Equal(2, table.Token(1, 0).hintData!.killTokenId);

        Assert.True(RobotMove.TryApply(Tokens(table, 1), 0, 4, Tokens(table, 0), out var result));

        Assert.Equal([0, 1, 3, 2], table[0].Tokens.Select(t => t.id));
        Assert.Equal((0, 47, 4, true), (result.Captured!.position, result.Captured.prevPosition, result.Captured.delayCount, result.Captured.move));
        Assert.Equal(47, victim.position);
        Assert.Equal(TurnOutcome.RollAgain, result.Turn);
    }

    /// <summary>
    /// 54 + 3 = 57 brings the fourth token home. Unlike a finishing move in LudoGame, which passes
    /// the turn, the robot's result still says to roll again.
    /// </summary>
    [Fact]
    public void The_last_token_home_finishes_the_robot_and_still_keeps_the_turn()
    {
        var table = new TableBuilder().Seat(2, 57, 54, 57, 57).Seat(0);
        MoveRules.HintTokens(table.Build(), table[2], 3);

        Assert.True(RobotMove.TryApply(Tokens(table, 2), 1, 3, null, out var result));

        Assert.True(result.Finished);
        Assert.Equal(TurnOutcome.RollAgain, result.Turn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_move_allocates_only_the_copies_of_the_tokens_it_changes(bool capture)
    {
        // Slot 1 at 30 moves 4 to global 47; slot 0's token there is captured, or stands elsewhere.
        (List<Token> Robot, List<Token> Others) Table()
        {
            // 47 is the square the robot lands on and 48 is next to it, so both cases pass a list
            // of others and differ only in the capture.
            var table = new TableBuilder().Seat(1, 30).Seat(0, 5, 6, capture ? 47 : 48);
            MoveRules.HintTokens(table.Build(), table[1], 4);
            return (Tokens(table, 1), Tokens(table, 0));
        }
        var warmUp = Table();
        // The first call may allocate for one-time set-up, so it runs on a table of its own; the
        // move changes the lists, so the measured call needs a fresh one.
        RobotMove.TryApply(warmUp.Robot, 0, 4, warmUp.Others, out _);
        var (robot, others) = Table();
        var token = robot[1];
        token.Clone();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The size of one copy is measured rather than written down, so the test holds when Token
        // gains fields.
        token.Clone();
        var cloneBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        var moved = RobotMove.TryApply(robot, 0, 4, others, out var result);
        // Read before the assertions, which may allocate themselves.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(moved);
        Assert.Equal(capture, result.Captured is not null);
        // One copy for the mover and one more for a victim. The match is exact, so even a list
        // growing its storage would fail it; removing before adding keeps the count within
        // capacity.
        Assert.Equal((capture ? 2 : 1) * cloneBytes, bytes);
    }

    /// <summary>
    /// Id 7 is not in the list, and token 0 is in base, which a 3 cannot leave.
    /// </summary>
    [Theory]
    [InlineData(7, 3)]
    [InlineData(0, 3)]
    public void A_token_that_is_missing_or_cannot_move_changes_nothing(int tokenId, int dice)
    {
        var table = new TableBuilder().Seat(0, 0, 10);
        // A separate list of the same tokens, so the later comparison notices any removal, swap or
        // change of order.
        var before = table[0].Tokens.ToList();

        Assert.False(RobotMove.TryApply(Tokens(table, 0), tokenId, dice, null, out _));
        Assert.Equal(before, table[0].Tokens);
    }
}
