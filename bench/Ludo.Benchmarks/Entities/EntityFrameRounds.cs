using System.Diagnostics;
using System.Globalization;

namespace Ludo.Benchmarks.Entities;

/// <summary>
/// A quick figure for the two entity paths on a busy machine: many short rounds, reported as the best and
/// the median round in nanoseconds per entity, where one slow round from a neighbour's load does not move them.
/// </summary>
public static class EntityFrameRounds
{
    private const int FramesPerRound = 100;
    private const int CreatesPerRound = 100_000;

    public static void Run(int entities, int rounds)
    {
        var replace = new ReactiveReplaceBenchmark { Entities = entities };
        replace.Setup();
        var replaceRounds = Measure(rounds, FramesPerRound * entities, () =>
        {
            for (var frame = 0; frame < FramesPerRound; frame++)
            {
                replace.ReplaceCollectExecute();
            }
        });

        var create = new CreateEntityBenchmark();
        create.Setup();
        var createRounds = Measure(rounds, CreatesPerRound, () =>
        {
            for (var i = 0; i < CreatesPerRound; i++)
            {
                create.CreateWithOneComponent();
            }
        });

        Print($"replace+collect+execute, {entities} entities", replaceRounds);
        Print("create+destroy", createRounds);
    }

    private static double[] Measure(int rounds, int perRound, Action round)
    {
        // Warm-up rounds let tiered compilation settle on the optimised code before anything counts.
        for (var i = 0; i < 20; i++)
        {
            round();
        }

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

    private static void Print(string name, double[] sorted) => Console.WriteLine(string.Create(
        CultureInfo.InvariantCulture,
        $"{name}: best {sorted[0]:F1} ns, median {sorted[sorted.Length / 2]:F1} ns per entity over {sorted.Length} rounds"));
}
