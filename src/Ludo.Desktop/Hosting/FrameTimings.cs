using System.Diagnostics;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Each measured frame's phases, in stopwatch ticks: input and tick, draw-list building, the renderer
/// issuing draw calls, the batch flushes inside the frame (the driver drawing), and the present.
/// </summary>
internal sealed class FrameTimings(int capacity)
{
    private readonly long[] _engine = new long[capacity];
    private readonly long[] _total = new long[capacity];
    private long _tick;
    private long _build;
    private long _issue;
    private long _flush;
    private long _present;

    public int Frames { get; private set; }

    public void Add(long tick, long build, long issue, long flush, long present)
    {
        if (Frames == _total.Length)
        {
            return;
        }

        _tick += tick;
        _build += build;
        _issue += issue;
        _flush += flush;
        _present += present;
        _engine[Frames] = tick + build + issue;
        _total[Frames] = tick + build + issue + flush + present;
        Frames++;
    }

    /// <summary>Mean milliseconds per frame of each phase.</summary>
    public (double Tick, double Build, double Issue, double Flush, double Present) MeanPhases() =>
        (Milliseconds(_tick) / Frames, Milliseconds(_build) / Frames, Milliseconds(_issue) / Frames, Milliseconds(_flush) / Frames, Milliseconds(_present) / Frames);

    /// <summary>The whole frame's time at a percentile (0–100), in milliseconds.</summary>
    public double Total(double percentile) => Percentile(_total, percentile);

    /// <summary>The engine's own CPU time (input, tick, draw list, draw-call issue) at a percentile, in milliseconds.</summary>
    public double Engine(double percentile) => Percentile(_engine, percentile);

    /// <summary>The nearest-rank percentile of the first <see cref="Frames"/> samples.</summary>
    public static double Percentile(ReadOnlySpan<long> samples, double percentile)
    {
        if (samples.IsEmpty)
        {
            return 0;
        }

        var sorted = samples.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(percentile / 100 * sorted.Length);
        return Milliseconds(sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)]);
    }

    private double Percentile(long[] samples, double percentile) => Percentile(samples.AsSpan(0, Frames), percentile);

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
