/*
 * Plays robot games on a PlayedTable and adds up the bytes it reports for each frame through a
 * callback. Run first plays one game and drops its result, so that first-use allocations stay out
 * of the figures, then plays the counted games with a sampler attached. The byte figures come from
 * the table alone; the sampler only supplies type names, which are printed when the byte total is
 * not zero.
 */
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Ludo.Benchmarks.Table;

/// <summary>
/// Prints the bytes a played robot game allocates per frame (mean and worst frame) after a warm-up game,
/// and, when they allocated anything, which types the runtime's allocation samples (one per about 100 KB) caught;
/// the samples arrive late, so they may name what the tables' building made.
/// </summary>
internal static class PlayedFrameAllocation
{
    public static void Run(int seats, int games)
    {
        Play(seats, 1, null, seed: 0);
        using var sampler = new AllocationSampler();
        var (frames, bytes, worst) = Play(seats, games, sampler, seed: 1);
        // The divisor is at least 1, so a run with no games prints 0.0 instead of NaN.
        Console.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "{0} seats, {1} games, {2} played frames: {3:F1} bytes per frame on average, worst frame {4} bytes, {5} bytes in all",
            seats, games, frames, (double)bytes / Math.Max(frames, 1), worst, bytes));
        if (bytes == 0)
        {
            return;
        }
        foreach (var (type, count) in sampler.Samples.OrderByDescending(p => p.Value).Take(20))
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,5} samples  {1}", count, type));
        }
    }

    private static (long Frames, long Bytes, long Worst) Play(int seats, int games, AllocationSampler? sampler, int seed)
    {
        long frames = 0, bytes = 0, worst = 0;
        for (var g = 0; g < games; g++)
        {
            // Each game has its own seed: 20 counted games use 1 to 20, so none repeats the
            // warm-up's seed 0.
            using var table = new PlayedTable(seats, seed + g);
            if (sampler is not null)
            {
                // Switched on only once the table is built, and off again before it is disposed.
                sampler.Recording = true;
            }
            frames += table.PlayToEnd(b =>
            {
                bytes += b;
                worst = Math.Max(worst, b);
            });
            if (sampler is not null)
            {
                sampler.Recording = false;
            }
        }
        return (frames, bytes, worst);
    }

    private sealed class AllocationSampler : EventListener
    {
        private const EventKeywords GcKeyword = (EventKeywords)0x1;

        public Dictionary<string, int> Samples { get; } = [];

        /// <summary>
        /// Volatile because the runtime may deliver events on another thread than the one that
        /// plays and sets this.
        /// </summary>
        public volatile bool Recording;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                // The runtime raises its allocation ticks only at the verbose level.
                EnableEvents(source, EventLevel.Verbose, GcKeyword);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime adds a version suffix to the event name.
            if (!Recording || !e.EventName!.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
            {
                return;
            }
            var index = e.PayloadNames!.IndexOf("TypeName");
            var type = index >= 0 ? e.Payload[index] as string ?? "?" : "?";
            lock (Samples)
            {
                Samples[type] = Samples.GetValueOrDefault(type) + 1;
            }
        }
    }
}
