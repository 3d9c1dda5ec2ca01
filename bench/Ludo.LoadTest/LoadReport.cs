/*
 * Writes a load run's console report in three steps that LoadRun calls in order: the plan once the
 * server and sign-ins are ready, a line when the bots have logged in, and the figures after play
 * has ended. It keeps no state and takes its numbers from the shared tally and the server memory
 * snapshots. Latencies stay in stopwatch ticks until they are formatted, and memory is reported
 * only for a server the run started itself.
 */
using System.Diagnostics;
using System.Net;
using HdrHistogram;
using Ludo.BenchHost;

namespace Ludo.LoadTest;

/// <summary>What a run prints: what it is about to do, then its figures.</summary>
internal static class LoadReport
{
    public static void Header(LoadOptions options, IPEndPoint server, bool own, TimeSpan setup)
    {
        // An external server always gets guests over HTTP, whatever GuestSignUp says, since only
        // our own child server can hand out ready tokens.
        var signIn = options.GuestSignUp || !own ? "guests signed up over HTTP" : "ID tokens minted in the server's own store and token service";
        Console.WriteLine($"{options.Bots} bots at {options.Seats}-seat tables, entry fee {options.Fee}, for {options.Duration.TotalSeconds:0} s"
            + (options.Games is { } games ? $" or {games} games" : "")
            + $", think {options.Think.TotalMilliseconds:0} ms, {(options.RandomToken ? "a random" : "the first")} hinted token");
        Console.WriteLine($"server {server}{(own ? " (our own, in a child process, data in a temp folder)" : "")}; {signIn}; ready after {setup.TotalSeconds:0.0} s");
    }

    public static void LoggedIn(int bots, TimeSpan elapsed) =>
        Console.WriteLine($"{bots} bots logged in after {elapsed.TotalSeconds:0.0} s");

    /// <summary>
    /// Rates divide by the play time alone, so setup, logins and closing do not dilute them.
    /// </summary>
    public static void Figures(LoadOptions options, LoadTally tally, TimeSpan played, int bots, ServerMemory? started, PeakMemory peak, ServerMemory? end)
    {
        // Integer division rounds the table count down: 10 bots at 4 seats give 2 full tables.
        Console.WriteLine($"played {played.TotalSeconds:0.0} s: bots {bots}, tables {tally.TablesSeen} (full tables would be {bots / options.Seats} at once)");
        Console.WriteLine($"games finished {tally.GamesFinished}, commands sent {tally.Commands} ({tally.Commands / played.TotalSeconds:0} per second), commands refused (no answer within {Bot.AnswerLimit.TotalSeconds:0} s) {tally.Unanswered}");
        Console.WriteLine($"turn latency (roll or move to its update): {Latency(tally.Turns)}");
        Console.WriteLine($"join latency (join to room join): {Latency(tally.Joins)}");
        Console.WriteLine(tally.Errors.Count == 0 ? "errors: none" : $"errors: {tally.Errors.Values.Sum()}");
        foreach (var (kind, count) in tally.Errors.OrderByDescending(error => error.Value))
        {
            Console.WriteLine($"  {count,8}  {kind}");
        }
        foreach (var (kind, count) in tally.Events.OrderByDescending(happening => happening.Value))
        {
            Console.WriteLine($"events: {count} {kind}");
        }
        // The memory figures compare two snapshots, so both must be present; LoadRun passes null
        // for both when the server is external.
        if (end is { } last && started is { } first)
        {
            // The closing measure joins the peak because heap samples come once a second: samples
            // topping out at 80 MB with 90 MB at the end print a peak of 90.
            Console.WriteLine($"server managed heap: {ServerMemory.Megabytes(first.HeapBytes)} at start, peak {ServerMemory.Megabytes(Math.Max(peak.HeapBytes, last.HeapBytes))} (sampled each second), end {ServerMemory.Megabytes(last.HeapBytes)} (live, after a full collection)");
            Console.WriteLine($"server resident memory: {ServerMemory.Megabytes(first.ResidentBytes)} at start, peak {ServerMemory.Megabytes(Math.Max(peak.ResidentBytes, last.PeakResidentBytes))} (kernel high-water mark), end {ServerMemory.Megabytes(last.ResidentBytes)}");
            var allocated = last.AllocatedBytes - first.AllocatedBytes;
            // With no commands sent the per-command share is left out, which avoids a division by
            // zero.
            Console.WriteLine($"server gen-2 collections while playing: {last.Gen2Collections - first.Gen2Collections}; allocated {ServerMemory.Megabytes(allocated)}"
                + (tally.Commands == 0 ? "" : $", {allocated / 1024.0 / tally.Commands:0.0} KiB per command sent"));
        }
        else
        {
            Console.WriteLine("server memory: not measured (the server is not ours)");
        }
    }

    /// <summary>
    /// An empty histogram has no meaningful percentiles, so it is reported in words instead.
    /// </summary>
    private static string Latency(HistogramBase histogram) => histogram.TotalCount == 0
        ? "none measured"
        : $"{histogram.TotalCount} measured, p50 {Milliseconds(histogram.GetValueAtPercentile(50))}, p90 {Milliseconds(histogram.GetValueAtPercentile(90))}, "
            + $"p99 {Milliseconds(histogram.GetValueAtPercentile(99))}, max {Milliseconds(histogram.GetMaxValue())}";

    /// <summary>
    /// Multiplying by 1000.0 makes the arithmetic floating point and keeps the fraction: at
    /// 10,000,000 ticks per second, 25,000 ticks print as 2.50 ms.
    /// </summary>
    private static string Milliseconds(long ticks) => $"{ticks * 1000.0 / Stopwatch.Frequency:0.00} ms";
}
