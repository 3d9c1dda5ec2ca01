using BenchmarkDotNet.Running;

// Runs the benchmarks named on the command line, for example:
// dotnet run -c Release --project bench/Ludo.Benchmarks -- --filter '*' --job short
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
