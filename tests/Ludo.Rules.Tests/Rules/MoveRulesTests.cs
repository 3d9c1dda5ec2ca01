/*
 * Checks the steps of a move: where a token lands, whom it captures, which tokens get a hint, and
 * how the chosen move is carried out. Positions count from each player's own start, with 0 as base
 * and 57 as home. Captures compare global squares, which shift by 13 per slot and wrap at 52.
 * HintTokens stores a preview on each token that can move, and Apply later carries out such a
 * preview with the victim handed in by the caller.
 */
using Ludo.Rules;
using Ludo.Rules.Tests.Fixtures;

namespace Ludo.Rules.Tests.Rules;

public class MoveRulesTests
{
    /// <summary>
    /// A landing of -1 means that the token cannot move. 54 + 3 = 57 is exactly home, while 54 + 4
    /// = 58 overshoots and is refused rather than cut short.
    /// </summary>
    [Theory]
    [InlineData(0, 6, 1)]
    [InlineData(0, 1, -1)]
    [InlineData(0, 5, -1)]
    [InlineData(1, 6, 7)]
    [InlineData(50, 5, 55)]
    [InlineData(51, 6, 57)]
    [InlineData(54, 3, 57)]
    [InlineData(54, 4, -1)]
    [InlineData(56, 1, 57)]
    [InlineData(56, 2, -1)]
    public void Landing_needs_a_six_to_leave_base_and_the_exact_number_to_reach_home(int position, int dice, int landing)
    {
        Assert.Equal(landing, MoveRules.LandingPosition(position, dice));
    }

    [Fact]
    public void Capture_takes_only_the_first_opponent_found_on_the_square()
    {
        // Global square 25: slot 1 at 12 and slot 3 at 38; slot 0 arrives at 25.
        var table = new TableBuilder().Seat(0, 20).Seat(1, 12).Seat(3, 5, 38);

        var preview = MoveRules.Preview(table.Build(), table[0], table.Token(0, 0), 5)!;

        // Token id 0 belongs to p1; p3's token on the same square has id 1, so the two cannot be
        // mixed up.
        Assert.Equal((25, 20, 0, "p1"), (preview.position, preview.prevPosition, preview.killTokenId, preview.killPlayerId));
    }

    [Fact]
    public void Capture_search_follows_seating_order_then_token_order()
    {
        // Slot 3 is seated before slot 1 and has two tokens on the square, so p3's token 1 wins
        // both on seating and on token order. Sorting players by slot would change who is
        // captured.
        var table = new TableBuilder().Seat(0, 20).Seat(3, 5, 38, 38).Seat(1, 12);

        var capture = MoveRules.FindCapture(table.Build(), "p0", 25)!;

        Assert.Same(table.Token(3, 1), capture.Token);
        Assert.Equal("p3", capture.Owner.PlayerId);
    }

    /// <summary>
    /// Slot 2 at 1 is global 1 + 26 = 27, reached by 21 + 6; slot 1 at 9 is global 22, reached by
    /// 16 + 6.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 0, 21, 6)]
    [InlineData(1, 9, 0, 16, 6)]
    public void Nothing_is_captured_on_a_safe_square(int victimSlot, int victimPosition, int moverSlot, int moverPosition, int dice)
    {
        var table = new TableBuilder().Seat(moverSlot, moverPosition).Seat(victimSlot, victimPosition);
        var mover = table[moverSlot];
        // Proves that both tokens meet on one square, so the missing capture can only come from
        // the square being safe.
        Assert.Equal(
            table.Token(victimSlot, 0).GetGlobalPosition(victimSlot),
            Token.GlobalPosition(moverSlot, moverPosition + dice));

        var preview = MoveRules.Preview(table.Build(), mover, mover.Tokens[0], dice)!;

        Assert.False(preview.Kills);
        Assert.Equal("", preview.killPlayerId);
    }

    /// <summary>
    /// The numbers match by arithmetic alone: slot 1 at 0 and at 52 both give global 13, which is 7
    /// + 6, and slot 3 at 55 gives 55 + 39 - 52 = 42, which is 38 + 4.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 7, 6)]
    [InlineData(1, 52, 7, 6)]
    [InlineData(3, 55, 38, 4)]
    public void Tokens_in_base_or_a_home_column_are_never_captured(int victimSlot, int victimPosition, int moverPosition, int dice)
    {
        var table = new TableBuilder().Seat(0, moverPosition).Seat(victimSlot, victimPosition);
        var landing = MoveRules.LandingPosition(moverPosition, dice);
        // The victim's number lies on the unsafe square the mover lands on; only where it stands protects it.
        Assert.Equal(Token.GlobalPosition(0, landing), table.Token(victimSlot, 0).GetGlobalPosition(victimSlot));
        Assert.False(Token.IsSafe(landing));

        var preview = MoveRules.Preview(table.Build(), table[0], table.Token(0, 0), dice)!;

        Assert.Equal(landing, preview.position);
        Assert.False(preview.Kills);
    }

    [Fact]
    public void A_move_into_the_home_column_captures_nothing_on_the_matching_global_square()
    {
        // Slot 0 at 55 would be global square 3, where slot 1's token at 42 stands.
        var table = new TableBuilder().Seat(0, 50).Seat(1, 42);
        // 42 + 13 - 52 = 3, the same number that slot 0 would get from 55 - 52.
        Assert.Equal(3, Token.GlobalPosition(1, 42));

        var preview = MoveRules.Preview(table.Build(), table[0], table.Token(0, 0), 5)!;

        Assert.Equal(55, preview.position);
        Assert.False(preview.Kills);
    }

    /// <summary>
    /// The token on 25 belongs to the player asking, and the search passes over that player's
    /// tokens.
    /// </summary>
    [Fact]
    public void Own_tokens_are_never_captured()
    {
        var table = new TableBuilder().Seat(0, 20, 25);

        Assert.Null(MoveRules.FindCapture(table.Build(), "p0", 25));
    }

    [Fact]
    public void A_six_with_every_token_in_base_hints_all_four_to_the_start_square()
    {
        var table = new TableBuilder().Seat(0).Seat(2);

        Assert.True(MoveRules.HintTokens(table.Build(), table[0], 6));

        Assert.All(table[0].Tokens, t =>
        {
            Assert.True(t.hint);
            // Here -1 as the victim's token id means that the move captures nothing.
            Assert.Equal((1, 0, -1), (t.hintData!.position, t.hintData.prevPosition, t.hintData.killTokenId));
        });
    }

    /// <summary>
    /// The flag is cleared but the old preview object stays, so code that reads hintData must check
    /// hint first.
    /// </summary>
    [Fact]
    public void A_roll_nothing_can_use_hints_nothing_and_keeps_old_previews()
    {
        var table = new TableBuilder().Seat(0, 0, 55).Seat(2);
        var stale = new HintData { position = 9 };
        table.Token(0, 1).hintData = stale;
        table.Token(0, 1).hint = true;

        Assert.False(MoveRules.HintTokens(table.Build(), table[0], 3));

        Assert.All(table[0].Tokens, t => Assert.False(t.hint));
        Assert.Same(stale, table.Token(0, 1).hintData);
    }

    [Fact]
    public void Hints_mark_only_the_tokens_that_can_move_with_their_own_preview()
    {
        // With a 3, the base token needs a six and the one at 57 is done. 10 + 3 = 13 meets slot
        // 2's token, since 39 + 26 - 52 = 13, and 54 + 3 reaches home.
        var table = new TableBuilder().Seat(0, 0, 10, 54, 57).Seat(2, 39);

        Assert.True(MoveRules.HintTokens(table.Build(), table[0], 3));

        Assert.Equal([false, true, true, false], table[0].Tokens.Select(t => t.hint));
        Assert.Equal((13, 10, 0, "p2"), (table.Token(0, 1).hintData!.position, table.Token(0, 1).hintData!.prevPosition,
            table.Token(0, 1).hintData!.killTokenId, table.Token(0, 1).hintData!.killPlayerId));
        Assert.Equal(57, table.Token(0, 2).hintData!.position);
        Assert.Null(table.Token(0, 0).hintData);
    }

    [Fact]
    public void Applying_a_capturing_preview_moves_the_token_and_sends_the_victim_home_after_the_steps()
    {
        var table = new TableBuilder().Seat(0, 20).Seat(1, 12);
        var token = table.Token(0, 0);
        var victim = table.Token(1, 0);
        var preview = MoveRules.Preview(table.Build(), table[0], token, 5)!;

        MoveRules.Apply(token, preview, victim);

        Assert.Equal((25, 20, true), (token.position, token.prevPosition, token.move));
        // Apply is given no dice value; the victim's delay of 5 matches the steps in the preview,
        // 25 - 20.
        Assert.Equal((0, 12, 5), (victim.position, victim.prevPosition, victim.delayCount));
    }
}
