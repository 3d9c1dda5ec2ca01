/*
 * Checks the timing of a capture on a BoardTable, where a walking token sends another player's
 * token back to base. The first test starts the walk and the capture in the same frame, then runs
 * the clock to moments around each expected change and looks at position, animation and recorded
 * sounds. The second captures from an unknown player and expects silence.
 */
using System.Numerics;
using Ludo.Data;
using Ludo.Testing;

namespace Ludo.Client.Tests.Table.Board;

[Collection(SharedContextsCollection.Name)]
public sealed class CaptureTests : IDisposable
{
    private readonly BoardTable _table = new();

    public void Dispose() => _table.Dispose();

    [Fact]
    public void A_token_captured_by_a_walk_of_4_starts_back_at_0_54_s_square_by_square_and_the_capture_sounds_at_0_90_s()
    {
        // Quadrant 0's relative 6 and quadrant 1's relative 45 are the same square (6), not a safe one.
        _table.Seat("0", 0, self: true, 2, 0, 0, 0);
        var victim = _table.Seat("1", 1, self: false, 45, 0, 0, 0);
        // The first values of a game in progress: both views glide to their squares.
        _table.Run(0.5);
        var mover = _table.View(0, 0);
        var captured = _table.View(1, 0);
        var start = _table.Host.Time;

        _table.Paths.Move(mover, 0, new Token { id = 0, position = 6, prevPosition = 2 }, moveAnimation: true);
        _table.Paths.KillToken(0, "1", 4);

        // The data changes at once, before the view moves: the token is already in base, and
        // prevPosition keeps the 45 from which the view walks back.
        var token = victim.ludoTokens.Present().Value[0];
        Assert.Equal((0, 45, 4), (token.position, token.prevPosition, token.delayCount));
        // The checks at 0.53 and 0.55 enclose the start at 0.54.
        _table.RunUntil(start + 0.53);
        Assert.Equal(_table.Square(1, 45), captured.Transform.Position);
        Assert.NotEqual(TokenState.Cut, captured.animator!.CurrentState);

        _table.RunUntil(start + 0.55);
        Assert.Equal(TokenState.Cut, captured.animator.CurrentState);
        // One point per 0.05 s, its own square first: after two points it stands on relative 44.
        _table.RunUntil(start + 0.54 + 2 * LudoPathManager.KillStepTime);
        Assert.True(Vector3.Distance(_table.Square(1, 44), captured.Transform.Position) < 0.5f);

        // Squares 45 down to 1 are 45 points and the base is the 46th; the extra 0.02 allows for
        // frame length.
        _table.RunUntil(start + 0.54 + 46 * LudoPathManager.KillStepTime + 0.02);
        Assert.True(Vector3.Distance(captured.GetInitialPosition(), captured.Transform.Position) < 0.5f);
        Assert.Equal(TokenState.Idle, captured.animator.CurrentState);

        var kill = Assert.Single(_table.Heard, h => h.Sound == SoundType.TokenKill);
        Assert.Equal(0.90, kill.At - start, 2);
    }

    [Fact]
    public void A_capture_of_a_player_who_is_not_at_the_table_does_nothing()
    {
        _table.Seat("0", 0, self: true, 2, 0, 0, 0);
        _table.Host.Step(0);

        _table.Paths.KillToken(0, "nobody", 4);
        // Runs well past 0.90 s, when a real capture would have sounded.
        _table.Run(1.5);

        Assert.DoesNotContain(_table.Heard, h => h.Sound == SoundType.TokenKill);
    }
}
