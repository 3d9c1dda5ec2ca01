/*
 * Pins down Token's board arithmetic, equality and copying, and the text forms of Token and
 * HintData. The position cases feed a seat-relative position through instance and static members,
 * and expect a shared track of 52 squares on which each slot's count is shifted by 13. The
 * equality and copy cases start from one token, clone it and change the clone, so they depend on
 * Clone leaving the source token's own fields alone.
 */
namespace Ludo.Rules.Tests.Board;

public class TokenBoardTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(9, true)]
    [InlineData(14, true)]
    [InlineData(22, true)]
    [InlineData(27, true)]
    [InlineData(35, true)]
    [InlineData(40, true)]
    [InlineData(48, true)]
    [InlineData(52, true)]
    [InlineData(56, true)]
    [InlineData(57, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(8, false)]
    [InlineData(10, false)]
    [InlineData(13, false)]
    [InlineData(26, false)]
    [InlineData(39, false)]
    [InlineData(51, false)]
    public void Safe_squares_are_starts_star_squares_and_the_home_column(int position, bool safe)
    {
        Assert.Equal(safe, new Token { position = position }.IsSafePosition());
        // The token stands on 30 for each row while the expected answer varies, so this overload
        // has to judge its argument and not the token's own position.
        Assert.Equal(safe, new Token { position = 30 }.IsSafePosition(position));
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 14)]
    [InlineData(2, 1, 27)]
    [InlineData(3, 1, 40)]
    [InlineData(0, 51, 51)]
    [InlineData(1, 51, 12)]
    [InlineData(2, 51, 25)]
    [InlineData(3, 51, 38)]
    [InlineData(1, 39, 0)]
    [InlineData(2, 0, 26)]
    [InlineData(3, 13, 0)]
    public void Global_square_adds_thirteen_per_slot_around_the_track(int slot, int position, int global)
    {
        // The expected value is (position + 13 * slot) mod 52: slot 1 at 51 gives 64 - 52 = 12,
        // and slot 1 at 39 reaches exactly 52 and wraps to 0.
        Assert.Equal(global, new Token { position = position }.GetGlobalPosition(slot));
        Assert.Equal(global, new Token { position = 5 }.GetGlobalPosition(slot, position));
    }

    /// <summary>
    /// Safety is judged on the seat-relative position, so two seats sharing a square must get the
    /// same answer. Slot 2 at 1 maps to 27, where slot 0 stands; slot 3 at 38 gives 77 - 52 = 25,
    /// as slot 1 does at 12.
    /// </summary>
    [Theory]
    [InlineData(0, 27, 2, 1, true)]
    [InlineData(1, 12, 3, 38, false)]
    public void Tokens_of_different_seats_meet_on_one_global_square(int slotA, int positionA, int slotB, int positionB, bool safe)
    {
        var a = new Token { position = positionA };
        var b = new Token { position = positionB };

        Assert.Equal(a.GetGlobalPosition(slotA), b.GetGlobalPosition(slotB));
        Assert.Equal(safe, a.IsSafePosition());
        Assert.Equal(safe, b.IsSafePosition());
    }

    [Fact]
    public void Every_seat_numbering_marks_the_same_global_squares_safe()
    {
        int[] expected = [1, 9, 14, 22, 27, 35, 40, 48];
        for (var slot = 0; slot < 4; slot++)
        {
            // Stops at 51 because the home column from 52 on is safe too and would add entries
            // beyond the eight track squares. Slot 1 turns 40 and 48 into 1 and 9, so the results
            // are sorted before comparing.
            var safeGlobals = Enumerable.Range(1, 51)
                .Where(Token.IsSafe)
                .Select(p => Token.GlobalPosition(slot, p))
                .Order();
            Assert.Equal(expected, safeGlobals);
        }
    }

    [Fact]
    public void Text_form_lists_id_positions_move_and_hint()
    {
        var token = new Token { id = 2, position = 14, prevPosition = 8, move = false, hint = true };

        Assert.Equal("[id: 2, position: 14, prevPosition: 8, move: False, hint: True]", token.ToString());
    }

    [Fact]
    public void Hint_text_form_lists_positions_and_capture()
    {
        var hint = new HintData { position = 20, prevPosition = 14, killTokenId = 3 };

        Assert.Equal("[Position: 20, PrevPosition: 14, KillTokenId: 3]", hint.ToString());
    }

    [Theory]
    [InlineData(0, 0, false, false, 0)]
    [InlineData(3, 57, true, true, 6)]
    public void EqualsValues_compares_positions_move_and_hint_only(int id, int position, bool move, bool hint, int delay)
    {
        var a = new Token { id = id, position = position, prevPosition = 1, move = move, hint = hint, delayCount = delay };

        var otherIdOwnerDelayPreview = a.Clone();
        otherIdOwnerDelayPreview.id = id + 1;
        otherIdOwnerDelayPreview.playerId = "other";
        otherIdOwnerDelayPreview.delayCount = delay + 4;
        otherIdOwnerDelayPreview.hintData = new HintData();
        Assert.True(a.EqualsValues(otherIdOwnerDelayPreview));

        Assert.False(a.EqualsValues(With(a, t => t.hint = !hint)));
        Assert.False(a.EqualsValues(With(a, t => t.move = !move)));
        // For position 0 this yields -1, which serves only as a differing value and not as a
        // square.
        Assert.False(a.EqualsValues(With(a, t => t.position = position - 1)));
        Assert.False(a.EqualsValues(With(a, t => t.prevPosition = 2)));
    }

    [Fact]
    public void Clone_copies_fields_and_shares_the_preview()
    {
        var token = new Token
        {
            id = 1,
            playerId = "p1",
            position = 5,
            prevPosition = 2,
            hint = true,
            move = true,
            delayCount = 3,
            hintData = new HintData { position = 9, prevPosition = 5 },
        };

        var clone = token.Clone();
        clone.position = 40;

        Assert.NotSame(token, clone);
        // The copy is shallow: a change made inside the preview through one token shows in the
        // other, whereas assigning a new preview to one leaves the other's alone.
        Assert.Same(token.hintData, clone.hintData);
        Assert.Equal(5, token.position);
        Assert.Equal((1, "p1", 2, true, true, 3), (clone.id, clone.playerId, clone.prevPosition, clone.hint, clone.move, clone.delayCount));
    }

    /// <summary>
    /// Applies the change to a clone, so each comparison differs from the baseline in one field and
    /// earlier changes do not pile up.
    /// </summary>
    private static Token With(Token token, Action<Token> change)
    {
        var copy = token.Clone();
        change(copy);
        return copy;
    }
}
