using BenchmarkDotNet.Running;
using Ludo.Benchmarks.Entities;

// Runs the benchmarks named on the command line, for example:
// dotnet run -c Release --project bench/Ludo.Benchmarks -- --filter '*' --job short
// (A type of this assembly names it: "Program" is also the game server's, which the desktop program brings in.)
BenchmarkSwitcher.FromAssembly(typeof(CreateEntityBenchmark).Assembly).Run(args);
