using Ludo.Benchmarks.Table;

namespace Ludo.Client.Tests.Table;

[Collection(SharedContextsCollection.Name)]
public sealed class PlayedGameAllocationTests
{
    /// <summary>
    /// One seeded game played twice, each time on a table built afresh. The first run meets what the process
    /// makes once (compiled code, interned names, pools grown to a game's needs); the replay must allocate
    /// nothing over its played frames: the robots' turns, the player's pressed die and tokens, walks,
    /// captures and the win, each frame with its draw list.
    /// </summary>
    [Theory]
    [InlineData(2, 21)]
    [InlineData(4, 41)]
    public void A_replayed_robot_game_allocates_nothing_over_its_played_frames(int seats, int seed)
    {
        // Contexts of its own: systems that tests before left on the shared ones would still collect the game's
        // entities, and grow doing so.
        Contexts.ReplaceSharedInstance();
        int firstFrames;
        using (var first = new PlayedTable(seats, seed))
        {
            firstFrames = first.PlayToEnd(static _ => { });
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
        Assert.Equal(firstFrames, frames);
        Assert.True(table.Captures > 0, "the game had no capture");
        Assert.True(bytes == 0, $"{bytes} bytes over {frames} played frames; the worst was frame {worstFrame} with {worst} bytes");
    }
}
