using System.Diagnostics;
using System.Globalization;

namespace Ludo.BenchHost;

/// <summary>A process's memory: its managed heap, its resident memory now and the most it has been resident.</summary>
public readonly record struct ServerMemory(long HeapBytes, long ResidentBytes, long PeakResidentBytes)
{
    private const string Prefix = "heap";

    /// <summary>This process's memory; with <paramref name="collect"/> after a full, compacting collection, so only what is live counts.</summary>
    public static ServerMemory OfThisProcess(bool collect)
    {
        if (collect)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        using var self = Process.GetCurrentProcess();
        return new ServerMemory(GC.GetTotalMemory(forceFullCollection: false), self.WorkingSet64, PeakResident());
    }

    public static string Megabytes(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024.0):0.0} MB");

    /// <summary>Reads the line <see cref="ToString"/> wrote.</summary>
    public static ServerMemory? Parse(string? line) => line?.Split(' ') is [Prefix, var heap, "rss", var rss, "peak-rss", var peak]
        ? new ServerMemory(Number(heap), Number(rss), Number(peak))
        : null;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Prefix} {HeapBytes} rss {ResidentBytes} peak-rss {PeakResidentBytes}");

    private static long Number(string text) => long.Parse(text, CultureInfo.InvariantCulture);

    // The kernel keeps the high-water mark of resident memory, so a peak between two samples is not missed.
    private static long PeakResident()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(line => line.StartsWith("VmHWM:", StringComparison.Ordinal));
        return line is null ? 0 : Number(line["VmHWM:".Length..].Trim().Split(' ')[0]) * 1024;
    }
}
