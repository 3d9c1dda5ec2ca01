/*
 * Guards the game loop against heap allocation by playing whole robot games and measuring each
 * Roll and Move call separately. PlayMeasured returns the number of calls, the number of captures
 * and a list of unwanted allocations; the test requires enough calls and at least one capture, so
 * that an empty list means something.
 */
using Ludo.Rules;
using Ludo.Rules.Game;
using Ludo.Testing;

namespace Ludo.Rules.Tests.Game;

public class GameAllocationTests
{
    /// <summary>
    /// Plays whole games and measures every roll and every move on its own: a table server and the
    /// simulation play millions of them, so only the record of a token's first capture may allocate.
    /// </summary>
    [Theory]
    [InlineData(2, 11)]
    [InlineData(4, 12)]
    public void Rolls_and_moves_allocate_nothing_but_a_first_capture_record(int seats, int seed)
    {
        // The result of this first game is discarded: it absorbs one-time costs such as JIT
        // compilation, which would otherwise be charged to the measured game.
        PlayMeasured(seats, seed ^ 0x3c1);
        var (calls, captures, leaks) = PlayMeasured(seats, seed);

        Assert.True(captures > 0, "the game has no capture to check");
        Assert.True(calls > 200, $"only {calls} rolls and moves were measured");
        Assert.Empty(leaks);
    }

    private static (int Calls, int Captures, List<string> Leaks) PlayMeasured(int seats, int seed)
    {
        int[] slots = seats == 2 ? [0, 2] : [0, 2, 1, 3];
        var random = new SystemRandomSource(seed);
        var game = new LudoGame([.. slots.Select(s => ($"p{s}", s))], random);
        var captured = new HashSet<Token>();
        var leaks = new List<string>();
        var calls = 0;
        var captures = 0;
        while (game.Phase != GamePhase.Over && calls < 100_000)
        {
            var player = game.TurnHolder!;
            RollResult roll = default;
            var rollBytes = AllocationProbe.BytesAllocatedBy(() => roll = game.Roll(player.PlayerId));
            calls++;
            if (rollBytes != 0)
            {
                leaks.Add($"roll {calls} allocated {rollBytes} bytes");
            }
            if (!roll.AnyHinted)
            {
                continue;
            }
            var tokenId = RobotChoice.Choose(player.Tokens, random)!.id;
            MoveResult move = default;
            var moveBytes = AllocationProbe.BytesAllocatedBy(() => move = game.Move(player.PlayerId, tokenId));
            calls++;
            // Add returns true only the first time a token is captured, which is the one move
            // allowed to allocate. It runs outside the probe, so growth of the set is not counted.
            var firstCaptureOfToken = move.Captured is { } capture && captured.Add(capture.Token);
            captures += move.Captured is null ? 0 : 1;
            if (moveBytes != 0 && !firstCaptureOfToken)
            {
                leaks.Add($"move {calls} allocated {moveBytes} bytes");
            }
        }
        // Fails if the call cap ended the loop before the game did.
        Assert.Equal(GamePhase.Over, game.Phase);
        return (calls, captures, leaks);
    }
}
