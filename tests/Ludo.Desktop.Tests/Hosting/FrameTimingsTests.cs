/*
 * Feeds made-up frame durations to FrameTimings and checks its percentiles, its means and its
 * limit on frames.
 */
using System.Diagnostics;
using Ludo.Desktop.Hosting;

namespace Ludo.Desktop.Tests.Hosting;

public class FrameTimingsTests
{
    /// <summary>
    /// The cast drops a fraction of a tick, so results are compared to three decimals.
    /// </summary>
    private static long Ticks(double milliseconds) => (long)(milliseconds * Stopwatch.Frequency / 1000);

    [Fact]
    public void A_first_paint_spike_shows_at_p99_and_not_at_the_median()
    {
        var timings = new FrameTimings(100);
        for (var frame = 0; frame < 100; frame++)
        {
            // One frame in a hundred is the slow first paint of new art; two are merely slow.
            var presentMilliseconds = frame == 0 ? 40.0 : frame is 1 or 2 ? 12.0 : 5.0;
            timings.Add(Ticks(0.5), Ticks(0.25), Ticks(0.25), Ticks(1), Ticks(presentMilliseconds));
        }

        // The first four phases add 2 ms, giving 97 frames of 7 ms, two of 14 and one of 42. In
        // sorted order the 99th is still 14, and only the 100th is the spike.
        Assert.Equal(7, timings.Total(50), 3);
        Assert.Equal(14, timings.Total(99), 3);
        Assert.Equal(42, timings.Total(100), 3);
        Assert.Equal(1, timings.Engine(99), 3);
        var (tick, build, issue, flush, present) = timings.MeanPhases();
        Assert.Equal((0.5, 0.25, 0.25, 1), (Math.Round(tick, 3), Math.Round(build, 3), Math.Round(issue, 3), Math.Round(flush, 3)));
        Assert.Equal(5 + (35 + 14) / 100.0, present, 3);
    }

    [Fact]
    public void Frames_past_the_capacity_are_not_counted()
    {
        var timings = new FrameTimings(2);
        for (var frame = 0; frame < 5; frame++)
        {
            timings.Add(0, 0, 0, 0, Ticks(frame));
        }

        Assert.Equal(2, timings.Frames);
        // Frames 0 and 1 were kept, so the longest is 1 ms, not 4.
        Assert.Equal(1, timings.Total(100), 3);
    }
}
