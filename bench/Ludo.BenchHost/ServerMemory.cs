using System.Diagnostics;
using System.Globalization;

namespace Ludo.BenchHost;

/// <summary>
/// A process's memory: its managed heap, its resident memory now and the most it has been resident, and the
/// gen-2 collections the process made by itself (the full collections of a measurement not counted) and the bytes
/// it has allocated in all.
/// </summary>
public readonly record struct ServerMemory(long HeapBytes, long ResidentBytes, long PeakResidentBytes, long Gen2Collections, long AllocatedBytes)
{
    private const string Prefix = "heap";

    // Each measurement after a full collection forces two gen-2 collections of its own.
    private static long s_forcedGen2;

    /// <summary>This process's memory; with <paramref name="collect"/> after a full, compacting collection, so only what is live counts.</summary>
    public static ServerMemory OfThisProcess(bool collect)
    {
        var gen2 = GC.CollectionCount(2) - Interlocked.Read(ref s_forcedGen2);
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        if (collect)
        {
            var before = GC.CollectionCount(2);
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            Interlocked.Add(ref s_forcedGen2, GC.CollectionCount(2) - before);
        }
        using var self = Process.GetCurrentProcess();
        return new ServerMemory(GC.GetTotalMemory(forceFullCollection: false), self.WorkingSet64, PeakResident(), gen2, allocated);
    }

    public static string Megabytes(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024.0):0.0} MB");

    /// <summary>Reads the line <see cref="ToString"/> wrote.</summary>
    public static ServerMemory? Parse(string? line) => line?.Split(' ') is [Prefix, var heap, "rss", var rss, "peak-rss", var peak, "gen2", var gen2, "allocated", var allocated]
        ? new ServerMemory(Number(heap), Number(rss), Number(peak), Number(gen2), Number(allocated))
        : null;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Prefix} {HeapBytes} rss {ResidentBytes} peak-rss {PeakResidentBytes} gen2 {Gen2Collections} allocated {AllocatedBytes}");

    private static long Number(string text) => long.Parse(text, CultureInfo.InvariantCulture);

    // The kernel keeps the high-water mark of resident memory, so a peak between two samples is not missed.
    private static long PeakResident()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(line => line.StartsWith("VmHWM:", StringComparison.Ordinal));
        return line is null ? 0 : Number(line["VmHWM:".Length..].Trim().Split(' ')[0]) * 1024;
    }
}
