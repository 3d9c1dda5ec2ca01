/*
 * Checks how ClipSamples reports a clip before, during and after synthesis, which it runs from a
 * delegate. One test holds the delegate at a gate to see the pending state, the other makes it
 * throw.
 */
using Ludo.Desktop.Audio;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ludo.Desktop.Tests.Audio;

public class ClipSamplesTests
{
    private static readonly string[] s_names = ["sfx/click", "music/table"];

    [Fact]
    public async Task A_clip_is_pending_without_blocking_until_the_synthesis_ends_and_then_ready()
    {
        using var gate = new ManualResetEventSlim();
        var samples = new ClipSamples(NullLogger.Instance, s_names, () =>
        {
            // Were the delegate run inside the constructor, this wait would never end, since the
            // gate is set only later.
            gate.Wait();
            return new Dictionary<string, float[]> { ["sfx/click"] = [0.5f, 0f], ["music/table"] = [0.25f] };
        });

        Assert.Equal(ClipReadiness.Pending, samples.Readiness("music/table"));
        Assert.False(samples.TryGet("music/table", out _));
        Assert.Equal(ClipReadiness.Missing, samples.Readiness("sfx/unknown"));

        gate.Set();
        await samples.Finished.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(ClipReadiness.Ready, samples.Readiness("music/table"));
        Assert.True(samples.TryGet("sfx/click", out var click));
        Assert.Equal([0.5f, 0f], click);
    }

    [Fact]
    public async Task A_failed_synthesis_leaves_every_clip_missing_rather_than_pending_for_ever()
    {
        var samples = new ClipSamples(NullLogger.Instance, s_names, () => throw new InvalidOperationException("no synthesiser"));

        // Finished must complete normally even though the delegate threw; a faulted task would
        // rethrow at this await.
        await samples.Finished.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(ClipReadiness.Missing, samples.Readiness("sfx/click"));
        Assert.False(samples.TryGet("sfx/click", out _));
    }
}
