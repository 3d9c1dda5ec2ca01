/*
 * Checks which frames a replay buffer still holds once its byte budget is exceeded, and that
 * asking for a dropped frame gives null instead of a partial list. Frames are added in sequence
 * order, each with the connection state that picks the budget: 1000 bytes connected, 5000
 * detached. The 100-frame limit is never reached here, so bytes alone decide.
 */
using Ludo.GameServer.Zone;

namespace Ludo.GameServer.Tests.Zone;

public class ReplayBufferTests
{
    private static readonly ReplayLimits s_limits = new(Frames: 100, ConnectedBytes: 1000, DetachedBytes: 5000);

    [Theory]
    [InlineData(true, 10)]
    [InlineData(false, 50)]
    public void It_keeps_the_newest_frames_that_fit_its_bytes(bool connected, int kept)
    {
        var buffer = new ReplayBuffer(s_limits);
        for (var sequence = 1; sequence <= 80; sequence++)
        {
            buffer.Add(sequence, new byte[100], connected);
        }

        // Connected, 1000 / 100 leaves frames 71 to 80: After(70, 80) returns ten, while After(69,
        // 80) would need frame 70.
        Assert.Equal(kept, buffer.After(80 - kept, 80)!.Count);
        Assert.Null(buffer.After(80 - kept - 1, 80));
    }

    [Fact]
    public void Once_the_connection_is_gone_what_it_missed_is_kept_up_to_the_larger_budget()
    {
        var buffer = new ReplayBuffer(s_limits);
        for (var sequence = 1; sequence <= 20; sequence++)
        {
            buffer.Add(sequence, new byte[100], connected: true);
        }
        for (var sequence = 21; sequence <= 60; sequence++)
        {
            buffer.Add(sequence, new byte[100], connected: false);
        }

        // Frames 11 to 20 survive the connected phase and 40 more fill the 5000 bytes exactly.
        var missed = buffer.After(15, 60)!;
        Assert.Equal(45, missed.Count);
        Assert.Equal(50, buffer.After(10, 60)!.Count);
        Assert.Null(buffer.After(9, 60));
    }

    [Fact]
    public void A_frame_larger_than_the_budget_is_still_kept_alone()
    {
        var buffer = new ReplayBuffer(s_limits);
        buffer.Add(1, new byte[100], connected: true);
        buffer.Add(2, new byte[3000], connected: true);

        Assert.Single(buffer.After(1, 2)!);
        Assert.Null(buffer.After(0, 2));
    }
}
