/*
 * Takes snapshots of process-wide collector counters that only grow; subtracting an earlier
 * snapshot from a later one gives the cost of the run between them.
 */
using System.Globalization;

namespace Ludo.Simulation;

/// <summary>What the garbage collector did during a run: the cost that shared heaps put on every thread.</summary>
internal readonly record struct GcFigures(long AllocatedBytes, int Gen0, int Gen1, int Gen2, TimeSpan Paused)
{
    /// <summary>
    /// A gen 2 collection also counts as gen 1 and gen 0, so the three counts overlap and must not
    /// be summed.
    /// </summary>
    public static GcFigures Now() => new(
        GC.GetTotalAllocatedBytes(precise: true),
        GC.CollectionCount(0),
        GC.CollectionCount(1),
        GC.CollectionCount(2),
        GC.GetTotalPauseDuration());

    public GcFigures Since(GcFigures start) => new(
        AllocatedBytes - start.AllocatedBytes,
        Gen0 - start.Gen0,
        Gen1 - start.Gen1,
        Gen2 - start.Gen2,
        Paused - start.Paused);

    /// <summary>
    /// With no games the total is divided by one.
    /// </summary>
    public string Describe(long games) => string.Format(
        CultureInfo.InvariantCulture,
        "allocated {0:F0} bytes per game; collections gen0 {1}, gen1 {2}, gen2 {3}; paused {4:F1} ms",
        (double)AllocatedBytes / Math.Max(games, 1),
        Gen0,
        Gen1,
        Gen2,
        Paused.TotalMilliseconds);
}
