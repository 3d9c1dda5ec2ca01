/*
 * Times three entity paths (replace and react, create and destroy, group walk) by calling the
 * benchmark classes directly, without the BenchmarkDotNet runner. Run therefore calls each class's
 * Setup itself before measuring it. Measure and MeasureSplit warm the code up, time the rounds and
 * return nanoseconds per entity in ascending order. Print depends on that order, and on there
 * being at least one round, to pick the best and the median.
 */
using System.Diagnostics;
using System.Globalization;

namespace Ludo.Benchmarks.Entities;

/// <summary>
/// A quick figure for the entity paths on a busy machine: many short rounds, reported as the best and
/// the median round in nanoseconds per entity, where one slow round from a neighbour's load does not move them.
/// Each path is printed beside its baseline, the least plain code that gives the same result.
/// </summary>
public static class EntityFrameRounds
{
    private const int FramesPerRound = 100;
    private const int CreatesPerRound = 100_000;
    private const int WalksPerRound = 100;

    public static void Run(int entities, int rounds)
    {
        var replace = new ReactiveReplaceBenchmark { Entities = entities };
        replace.Setup();
        // The divisor for a whole round: with 10,000 entities it is 100 * 10,000 = 1,000,000, so a
        // round of 50 ms prints as 50 ns per entity.
        var frames = FramesPerRound * entities;
        Print($"replace+collect+execute, {entities} entities", Measure(rounds, frames, () =>
        {
            for (var frame = 0; frame < FramesPerRound; frame++)
            {
                replace.ReplaceCollectExecute();
            }
        }));
        // The call fills executeHalf while this argument list is evaluated, so both halves come
        // from the same frames and the next line only prints the second.
        Print("  of which replace+collect", MeasureSplit(rounds, entities, replace.ReplaceAndCollect, () => replace.ExecuteSystem(), out var executeHalf));
        Print("  of which execute", executeHalf);
        Print("  baseline: plain arrays", Measure(rounds, frames, () =>
        {
            for (var frame = 0; frame < FramesPerRound; frame++)
            {
                replace.PlainArrays();
            }
        }));

        var create = new CreateEntityBenchmark();
        create.Setup();
        Print("create+destroy", Measure(rounds, CreatesPerRound, () =>
        {
            for (var i = 0; i < CreatesPerRound; i++)
            {
                create.CreateWithOneComponent();
            }
        }));
        Print("  baseline: free list of records", Measure(rounds, CreatesPerRound, () =>
        {
            for (var i = 0; i < CreatesPerRound; i++)
            {
                create.FreeListOfRecords();
            }
        }));

        var walk = new GroupIterationBenchmark();
        walk.Setup();
        var walked = WalksPerRound * GroupIterationBenchmark.Count;
        Print($"group walk, {GroupIterationBenchmark.Count} entities", Measure(rounds, walked, () =>
        {
            for (var i = 0; i < WalksPerRound; i++)
            {
                walk.Group();
            }
        }));
        Print("  baseline: column of values", Measure(rounds, walked, () =>
        {
            for (var i = 0; i < WalksPerRound; i++)
            {
                walk.ValueColumn();
            }
        }));
    }

    private static double[] Measure(int rounds, int perRound, Action round)
    {
        WarmUp(round);
        var figures = new double[rounds];
        for (var i = 0; i < rounds; i++)
        {
            var start = Stopwatch.GetTimestamp();
            round();
            figures[i] = Stopwatch.GetElapsedTime(start).TotalNanoseconds / perRound;
        }

        Array.Sort(figures);
        return figures;
    }

    /// <summary>Times the two halves of each frame apart, to show which half a change moved.</summary>
    private static double[] MeasureSplit(int rounds, int entities, Action first, Action second, out double[] secondFigures)
    {
        // The warm-up action is one frame here, not a round of 100, and keeps the order of the
        // timed loop, since the second half consumes what the first collected.
        WarmUp(() =>
        {
            first();
            second();
        });
        var firstFigures = new double[rounds];
        secondFigures = new double[rounds];
        for (var i = 0; i < rounds; i++)
        {
            long firstTicks = 0;
            long secondTicks = 0;
            for (var frame = 0; frame < FramesPerRound; frame++)
            {
                var start = Stopwatch.GetTimestamp();
                first();
                // One timestamp ends the first half and starts the second, so no time between them
                // is lost or counted twice.
                var middle = Stopwatch.GetTimestamp();
                second();
                secondTicks += Stopwatch.GetTimestamp() - middle;
                firstTicks += middle - start;
            }

            // Elapsed time from 0 to the summed ticks converts them by the Stopwatch frequency,
            // which differs between machines.
            firstFigures[i] = Stopwatch.GetElapsedTime(0, firstTicks).TotalNanoseconds / (FramesPerRound * entities);
            secondFigures[i] = Stopwatch.GetElapsedTime(0, secondTicks).TotalNanoseconds / (FramesPerRound * entities);
        }

        Array.Sort(firstFigures);
        Array.Sort(secondFigures);
        return firstFigures;
    }

    // Warm-up rounds let tiered compilation settle on the optimised code before anything counts.
    private static void WarmUp(Action round)
    {
        for (var i = 0; i < 20; i++)
        {
            round();
        }
    }

    /// <summary>
    /// For an even number of rounds the median is the upper of the two middle figures: 200 rounds
    /// give index 100, 5 rounds give index 2.
    /// </summary>
    private static void Print(string name, double[] sorted) => Console.WriteLine(string.Create(
        CultureInfo.InvariantCulture,
        $"{name}: best {sorted[0]:F1} ns, median {sorted[sorted.Length / 2]:F1} ns per entity over {sorted.Length} rounds"));
}
