using Ludo.Benchmarks.Table;

namespace Ludo.Client.Tests.Table;

[Collection(SharedContextsCollection.Name)]
public sealed class PlayedGameAllocationTests
{
    /// <summary>
    /// A whole game after a warm-up game of its own size: the robots' turns, the player's pressed die and
    /// tokens, walks, captures, the win and its result, each frame with its draw list.
    /// </summary>
    [Theory]
    [InlineData(2, 21)]
    [InlineData(4, 41)]
    public void A_whole_robot_game_allocates_nothing_over_its_played_frames(int seats, int seed)
    {
        using (var warmUp = new PlayedTable(seats, seed: seed + 1000))
        {
            warmUp.PlayToEnd(static _ => { });
        }

        using var table = new PlayedTable(seats, seed);
        long bytes = 0, worst = 0, worstFrame = -1, frame = 0;
        var frames = table.PlayToEnd(allocated =>
        {
            bytes += allocated;
            if (allocated > worst)
            {
                (worst, worstFrame) = (allocated, frame);
            }
            frame++;
        });

        Assert.True(table.Over, $"the game did not end in {frames} frames");
        Assert.True(table.Captures > 0, "the game had no capture");
        Assert.True(bytes == 0, $"{bytes} bytes over {frames} played frames; the worst was frame {worstFrame} with {worst} bytes");
    }
}
