/*
 * Checks how token views follow the token values of their player: delays, walking, gliding, hints,
 * stacking, taps and captures. Tests seat players with four starting positions, change the token
 * array and hand it back through ReplaceLudoTokens, then run the clock to just before or after a
 * delay. Results are read from view positions, from the sounds heard and from the move commands
 * left in the network context.
 */
using System.Numerics;
using Ludo.Data;
using Ludo.Testing;
using Platform.UI;

namespace Ludo.Client.Tests.Table.Tokens;

[Collection(SharedContextsCollection.Name)]
public sealed class TokenViewTests : IDisposable
{
    private const float Step = LudoPathManager.NormalStepTime;
    private readonly BoardTable _table = new();

    public void Dispose() => _table.Dispose();

    [Fact]
    public void A_first_value_in_base_moves_nothing_and_a_first_value_on_the_board_glides_there_after_0_3_s_without_steps()
    {
        _table.Seat("0", 0, self: false, 0, 17, 0, 0);
        var start = _table.Host.Time;
        var inBase = _table.View(0, 0);
        var onBoard = _table.View(0, 1);
        var basePosition = inBase.Transform.Position;

        // The two checks stand 0.02 s either side of the expected times, so a move that starts
        // early fails as surely as one that ends late.
        _table.RunUntil(start + TokenView.MoveDelay - 0.02);
        Assert.Equal(onBoard.GetInitialPosition(), onBoard.Transform.Position);
        _table.RunUntil(start + TokenView.MoveDelay + Step + 0.02);

        Assert.True(Vector3.Distance(_table.Square(0, 17), onBoard.Transform.Position) < 0.5f);
        Assert.Equal(basePosition, inBase.Transform.Position);
        // A walk sounds at each step, so silence shows that the token glided straight to square
        // 17.
        Assert.Empty(_table.Heard);
    }

    [Fact]
    public void A_new_position_walks_0_3_s_after_it_arrives_and_of_two_values_within_0_3_s_only_the_later_one_walks()
    {
        var player = _table.Seat("0", 0, self: false, 0, 0, 0, 0);
        _table.Run(0.1);
        var start = _table.Host.Time;

        ReplaceToken(player, new Token { id = 2, position = 5, prevPosition = 0 });
        _table.Run(0.1);
        var later = _table.Host.Time;
        ReplaceToken(player, new Token { id = 2, position = 6, prevPosition = 0 });
        // Long enough for the delay and all six steps of the later value.
        _table.Run(TokenView.MoveDelay + 6 * Step + 0.1);

        var heard = _table.Heard.Where(h => h.At > start).ToList();
        // Six sounds are the six steps from 0 to 6. Had the value 5 been walked as well, its steps
        // would be heard on top.
        Assert.Equal(6, heard.Count);
        // The delay counts from the second value, and the first sound comes when the first step is
        // finished.
        Assert.Equal(later + TokenView.MoveDelay + Step, heard[0].At, 1);
        Assert.True(Vector3.Distance(_table.Square(0, 6), _table.View(0, 2).Transform.Position) < 0.5f);
    }

    [Fact]
    public void A_value_that_only_changes_the_hint_does_not_move_the_view()
    {
        var player = _table.Seat("0", 0, self: false, 8, 0, 0, 0);
        _table.Run(0.5);
        var view = _table.View(0, 0);
        var before = view.Transform.Position;

        // The position stays 8 while prevPosition and the hint change, so a view that walked on
        // anything but a new position would be caught.
        ReplaceToken(player, new Token { id = 0, position = 8, prevPosition = 3, hint = true });
        _table.Run(1);

        Assert.Equal(before, view.Transform.Position);
    }

    [Fact]
    public void The_only_movable_token_moves_by_itself_after_0_5_s_and_sends_its_number()
    {
        var self = _table.Seat("0", 0, self: true, 0, 0, 0, 0);
        _table.Run(0.1);
        var start = _table.Host.Time;

        ReplaceToken(self, Hinted(3, from: 0, to: 1));
        _table.RunUntil(start + TokenView.AutoMoveDelay - 0.02);
        Assert.Empty(MoveCommands());
        // With a single choice the button stays off, since the token is about to move without a
        // tap.
        Assert.False(Button(0, 3).Interactable);
        _table.RunUntil(start + TokenView.AutoMoveDelay + 0.02);

        Assert.Equal([3], MoveCommands());
        var token = self.ludoTokens.Present().Value.Single(t => t.id == 3);
        // The move is written to the player's own tokens at once, without waiting for the rules:
        // from 0 to 1, marked as moved, with the hint cleared.
        Assert.Equal((1, 0, true, false), (token.position, token.prevPosition, token.move, token.hint));
        _table.Run(LudoPathManager.GlideTime + 0.05);
        Assert.True(Vector3.Distance(_table.Square(0, 1), _table.View(0, 3).Transform.Position) < 0.5f);
        // The same position coming back from the rules moves nothing a second time.
        _table.Run(TokenView.MoveDelay + 0.1);
        Assert.Empty(_table.Heard);
    }

    [Fact]
    public void With_two_movable_tokens_both_can_be_tapped_nothing_moves_by_itself_and_a_tap_walks_the_token_and_disarms_the_others()
    {
        var self = _table.Seat("0", 0, self: true, 0, 0, 0, 0);
        _table.Run(0.1);
        var tokens = self.ludoTokens.Present().Value;
        tokens[0] = Hinted(0, from: 4, to: 7);
        tokens[1] = Hinted(1, from: 10, to: 13);
        // The array was changed in place; replacing the component is what announces the change to
        // the views.
        self.ReplaceLudoTokens(tokens);
        _table.Run(1);

        Assert.Empty(MoveCommands());
        Assert.True(Button(0, 0).Interactable);
        Assert.True(Button(0, 1).Interactable);
        Assert.False(Button(0, 2).Interactable);

        Button(0, 1).Press();
        _table.Run(0.05);

        Assert.Equal([1], MoveCommands());
        Assert.All([Button(0, 0), Button(0, 1)], b => Assert.False(b.Interactable));
        Assert.All(self.ludoTokens.Present().Value, t => Assert.False(t.hint));
        // From 10 to 13 is three steps.
        _table.Run(3 * Step + 0.05);
        Assert.True(Vector3.Distance(_table.Square(0, 13), _table.View(0, 1).Transform.Position) < 0.5f);
    }

    [Fact]
    public void A_movable_token_shows_its_hint_0_6_s_after_the_sync()
    {
        var self = _table.Seat("0", 0, self: true, 0, 0, 0, 0);
        _table.Run(0.1);
        var tokens = self.ludoTokens.Present().Value;
        tokens[0] = Hinted(0, from: 4, to: 7);
        tokens[1] = Hinted(1, from: 10, to: 13);
        var start = _table.Host.Time;
        self.ReplaceLudoTokens(tokens);

        _table.RunUntil(start + TokenView.HintDelay - 0.02);
        // Just before the delay ends the hinted token must not show its hint yet. Token 2 has no
        // hint and serves as the control, idle both before and after.
        Assert.NotEqual(TokenState.Hint, _table.View(0, 0).animator!.CurrentState);
        Assert.Equal(TokenState.Idle, _table.View(0, 2).animator!.CurrentState);
        _table.RunUntil(start + TokenView.HintDelay + 0.02);

        Assert.Equal(TokenState.Hint, _table.View(0, 0).animator!.CurrentState);
        Assert.Equal(TokenState.Idle, _table.View(0, 2).animator!.CurrentState);
    }

    [Fact]
    public void A_movable_token_in_a_stack_is_drawn_full_size_and_shrinks_back_when_no_longer_movable()
    {
        var self = _table.Seat("0", 0, self: true, 20, 20, 0, 0);
        // Both tokens must have glided to square 20 before the stacked size is measured.
        _table.Run(TokenView.MoveDelay + Step + 0.1);
        var view = _table.View(0, 0);
        var stacked = view.Transform.LocalScale.X;
        Assert.True(stacked < view.OriginalScale.X);

        var tokens = self.ludoTokens.Present().Value;
        tokens[0] = Hinted(0, from: 20, to: 22);
        tokens[1] = Hinted(1, from: 20, to: 22);
        self.ReplaceLudoTokens(tokens);
        _table.Run(0.05);
        Assert.Equal(view.OriginalScale.X, view.Transform.LocalScale.X, 3);

        // The tokens stay on the same square and lose only their hints, so the stack is intact and
        // its smaller size must come back.
        tokens[0] = new Token { id = 0, position = 20, prevPosition = 20 };
        tokens[1] = new Token { id = 1, position = 20, prevPosition = 20 };
        self.ReplaceLudoTokens(tokens);
        _table.Run(0.05);
        Assert.Equal(stacked, view.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Tapping_a_token_whose_move_captures_walks_it_and_sends_the_captured_token_home_after_it()
    {
        var self = _table.Seat("0", 0, self: true, 2, 0, 0, 0);
        var other = _table.Seat("1", 1, self: false, 45, 0, 0, 0);
        _table.Run(0.5);
        var tokens = self.ludoTokens.Present().Value;
        // The hint itself names the victim: token 0 of player "1".
        tokens[0] = Hinted(0, from: 2, to: 6, killTokenId: 0, killPlayerId: "1");
        // A second movable token keeps the first from moving by itself, so the walk starts with
        // the tap.
        tokens[1] = Hinted(1, from: 0, to: 1);
        self.ReplaceLudoTokens(tokens);
        _table.Run(0.05);
        var start = _table.Host.Time;

        Button(0, 0).Press();

        // Read straight after the tap, with no frame in between: the victim is already set from 45
        // to 0, and its delayCount is the length of the walk, 6 - 2 = 4, which holds its view back
        // until the capturer arrives.
        Assert.Equal((0, 45, 4), (other.ludoTokens.Present().Value[0].position, other.ludoTokens.Present().Value[0].prevPosition, other.ludoTokens.Present().Value[0].delayCount));
        _table.Run(3.2);
        Assert.True(Vector3.Distance(_table.Square(0, 6), _table.View(0, 0).Transform.Position) < 0.5f);
        Assert.Equal(_table.View(1, 0).GetInitialPosition(), _table.View(1, 0).Transform.Position);
        var kill = _table.Heard.Single(h => h.Sound == SoundType.TokenKill);
        Assert.True(kill.At - start > 4 * Step, "the capture sounds after the walk");
    }

    /// <summary>
    /// The token still stands at its old square; the target lives only in hintData. A killTokenId
    /// of -1 stands for a move without a capture.
    /// </summary>
    private static Token Hinted(int id, int from, int to, int killTokenId = -1, string killPlayerId = "") => new()
    {
        id = id,
        position = from,
        prevPosition = from,
        hint = true,
        hintData = new HintData { position = to, prevPosition = from, killTokenId = killTokenId, killPlayerId = killPlayerId },
    };

    /// <summary>
    /// The id doubles as the index into the array, so a token's id must match its slot.
    /// </summary>
    private static void ReplaceToken(LudoEntity player, Token token)
    {
        var tokens = player.ludoTokens.Present().Value;
        tokens[token.id] = token;
        player.ReplaceLudoTokens(tokens);
    }

    private Button Button(int quadrant, int id) => _table.View(quadrant, id).GetComponentInChildren<Button>()!;

    /// <summary>
    /// Token numbers of the move commands in the network context. The command is checked for first,
    /// as entities without one can be there too.
    /// </summary>
    private List<int> MoveCommands() =>
        [.. _table.Contexts.network.GetEntities()
            .Where(e => e.hasCommand && e.command.value == Common.CommandType.MoveToken)
            .Select(e => e.objectMessage.Present().value.GetInt("token_number"))];
}
