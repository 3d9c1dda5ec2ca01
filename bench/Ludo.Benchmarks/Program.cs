using System.Globalization;
using BenchmarkDotNet.Running;
using Ludo.Benchmarks.Entities;
using Ludo.Benchmarks.Table;

// Runs the benchmarks named on the command line, for example:
// dotnet run -c Release --project bench/Ludo.Benchmarks -- --filter '*' --job short
// or measures what played robot games allocate per frame:
// dotnet run -c Release --project bench/Ludo.Benchmarks -- played-frames 4 20
// or gives a quick best and median round of the entity paths beside their baselines (entities per frame, rounds):
// dotnet run -c Release --project bench/Ludo.Benchmarks -- entity-rounds 10000 200
// (A type of this assembly names it: "Program" is also the game server's, which the desktop program brings in.)
if (args is ["played-frames", .. var rest])
{
    var seats = rest.Length > 0 ? int.Parse(rest[0], CultureInfo.InvariantCulture) : 4;
    var games = rest.Length > 1 ? int.Parse(rest[1], CultureInfo.InvariantCulture) : 20;
    PlayedFrameAllocation.Run(seats, games);
    return;
}
if (args is ["entity-rounds", .. var sizes])
{
    var entities = sizes.Length > 0 ? int.Parse(sizes[0], CultureInfo.InvariantCulture) : 10_000;
    var rounds = sizes.Length > 1 ? int.Parse(sizes[1], CultureInfo.InvariantCulture) : 200;
    EntityFrameRounds.Run(entities, rounds);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(CreateEntityBenchmark).Assembly).Run(args);
