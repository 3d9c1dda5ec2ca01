using System.Globalization;
using Ludo.BenchHost;

namespace Ludo.LoadTest;

/// <summary>
/// A soak's checks beside the figures: the coins at start and end from the server's file, the live heap measured
/// after the warm-up and then at a steady pace to the end, and the verdict on both.
/// </summary>
internal sealed class SoakWatch(LoadOptions options, string databasePath, ServerProcess? own)
{
    private const int Samples = 30;

    private readonly List<(TimeSpan At, long Heap)> _heap = [];
    private CoinAudit? _start;

    /// <summary>Reads the coins before the bots play; every later read is compared with this one.</summary>
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        _start = await CoinAudit.ReadAsync(databasePath, cancellationToken);
        Console.WriteLine($"soak: coins at start: {_start}");
    }

    /// <summary>Measures the server's live heap from the end of the warm-up until <paramref name="stop"/>.</summary>
    public async Task WatchMemoryAsync(TimeSpan duration, CancellationToken stop)
    {
        if (own is null)
        {
            return;
        }
        var every = TimeSpan.FromTicks(Math.Max(TimeSpan.FromSeconds(5).Ticks, (duration - options.WarmUp).Ticks / Samples));
        try
        {
            await Task.Delay(options.WarmUp, stop);
            var since = DateTime.UtcNow;
            using var timer = new PeriodicTimer(every);
            do
            {
                var live = await own.MeasureAsync(collect: true, stop);
                lock (_heap)
                {
                    _heap.Add((DateTime.UtcNow - since, live.HeapBytes));
                }
            }
            while (await timer.WaitForNextTickAsync(stop));
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
    }

    /// <summary>Prints the soak's verdicts, given the live heap measured at the end.</summary>
    /// <returns>The checks that failed; empty when all held.</returns>
    public async Task<IReadOnlyList<string>> FinishAsync(LoadTally tally, ServerMemory? end, CancellationToken cancellationToken)
    {
        var failed = new List<string>();
        var last = await CoinAudit.ReadAsync(databasePath, cancellationToken);
        var first = _start ?? throw new InvalidOperationException("The soak's coins were not read at start.");
        Console.WriteLine($"soak: coins at end: {last}");
        var rewards = last.Created - first.Created;
        var spent = last.Spent - first.Spent;
        var expected = first.InPlay + rewards - spent;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"soak: coin audit: start {first.InPlay} + rewards {rewards} - spent {spent} = {expected}; balances + open pots at end {last.InPlay}; all-time ledger rewards - spending {last.Created - last.Spent}"));
        if (last.InPlay != expected)
        {
            failed.Add($"coins: {last.InPlay - expected:+#;-#} against the ledger since the start");
        }
        if (last.InPlay != last.Created - last.Spent)
        {
            failed.Add($"coins: {last.InPlay - (last.Created - last.Spent):+#;-#} against the whole ledger");
        }
        if (last.UnknownReasons.Any())
        {
            failed.Add($"ledger rows under unknown reasons: {string.Join(", ", last.UnknownReasons)}");
        }
        Console.WriteLine($"soak: tables stuck (no frame for {options.StuckAfter.TotalSeconds:0} s before the result): {tally.TablesStuck}");
        if (tally.TablesStuck > 0)
        {
            failed.Add($"{tally.TablesStuck} tables stuck");
        }
        if (tally.GamesFinished == 0)
        {
            failed.Add("no game finished");
        }
        CheckMemory(end, failed);
        Console.WriteLine(failed.Count == 0 ? "soak: every check held" : $"soak: FAILED: {string.Join("; ", failed)}");
        return failed;
    }

    private void CheckMemory(ServerMemory? end, List<string> failed)
    {
        List<(TimeSpan At, long Heap)> samples;
        lock (_heap)
        {
            samples = [.. _heap];
        }
        if (end is not { } last)
        {
            Console.WriteLine("soak: memory: not checked (the server is not ours)");
            return;
        }
        if (samples.Count == 0)
        {
            failed.Add($"memory: no measure after the warm-up of {options.WarmUp.TotalSeconds:0} s (the run was shorter)");
            return;
        }
        var start = samples[0].Heap;
        var growth = (double)(last.HeapBytes - start) / start;
        // The trend compares the later half of the measures with the earlier half, so one measure taken while a burst
        // of tables was starting does not decide it alone.
        var half = Math.Max(1, samples.Count / 2);
        var early = Median(samples.Take(half));
        var late = Median(samples.Skip(samples.Count - half));
        var trend = (double)(late - early) / early;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"soak: server live heap after the warm-up {ServerMemory.Megabytes(start)}, at end {ServerMemory.Megabytes(last.HeapBytes)} ({growth:+0.0%;-0.0%}); median of the earlier half {ServerMemory.Megabytes(early)}, of the later half {ServerMemory.Megabytes(late)} ({trend:+0.0%;-0.0%}); {samples.Count} measures over {samples[^1].At.TotalMinutes:0.0} min: {string.Join(" ", samples.Select(s => $"{s.Heap / (1024.0 * 1024.0):0}"))} MB"));
        if (growth > options.MemoryGrowth || trend > options.MemoryGrowth)
        {
            failed.Add(string.Create(CultureInfo.InvariantCulture, $"memory grew past {options.MemoryGrowth:0%}: {growth:+0.0%} to the end, {trend:+0.0%} half to half"));
        }
    }

    private static long Median(IEnumerable<(TimeSpan At, long Heap)> samples)
    {
        var sorted = samples.Select(sample => sample.Heap).Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
