/*
 * Parses the options, splits the games over threads that each fill a tally of their own, then
 * merges and prints the tallies. The exit code is 2 for bad options and 1 when a check on the
 * games failed.
 */
using System.Diagnostics;
using Ludo.Simulation;

SimulationOptions options;
try
{
    options = SimulationOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("Usage: Ludo.Simulation [--games N] [--seats 2|3|4] [--seed S] [--threads T]");
    return 2;
}

// A short warm-up so the figures measure compiled code, not the JIT.
GameRunner.Run(500, options.Seats, options.Seed ^ 0x2f6b);

var gcAtStart = GcFigures.Now();
var clock = Stopwatch.StartNew();
// The remainder goes to the first threads: 10 games on 4 threads give 3, 3, 2, 2.
var perThread = Enumerable.Range(0, options.Threads)
    .Select(t => options.Games / options.Threads + (t < options.Games % options.Threads ? 1 : 0))
    .ToArray();
var batches = new SimulationTally[options.Threads];
// Each thread writes only its own slot and has its own seed, so no lock is needed.
Parallel.For(0, options.Threads, new ParallelOptions { MaxDegreeOfParallelism = options.Threads },
    t => batches[t] = GameRunner.Run(perThread[t], options.Seats, options.Seed + t));
clock.Stop();
var gc = GcFigures.Now().Since(gcAtStart);

var tally = new SimulationTally();
foreach (var batch in batches)
{
    tally.Add(batch);
}
Report.Print(options, tally, clock.Elapsed, gc);
return tally.HungGames == 0 && tally.BadPlaces == 0 && tally.RollsOutsideAllowed == 0 ? 0 : 1;
