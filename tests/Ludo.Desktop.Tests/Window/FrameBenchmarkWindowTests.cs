/*
 * Runs the desktop program once in its benchmark mode and checks the figures it prints. A
 * generated regular expression for each kind of report line picks the numbers out of the captured
 * output, and Percentiles and Number turn a match into doubles. The figures are compared with
 * others from the same run, so the test sets no frame time that a slow machine could miss.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Ludo.Testing.Window;

namespace Ludo.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed partial class FrameBenchmarkWindowTests(XvfbDisplay display)
{
    [Fact]
    public void The_table_benchmark_reports_percentiles_of_both_loops_and_draws_from_shared_atlas_pages()
    {
        var result = DesktopProgram.Run(display.Name, "--robots", "4", "--bench-frames", "120");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");

        // The exit code is checked first, so a crashed run is reported with its error output and
        // not as a missing report line.
        var game = Percentiles(GameLine().Match(result.Output), result.Output);
        var bare = Percentiles(BareLine().Match(result.Output), result.Output);
        var engine = Percentiles(EngineLine().Match(result.Output), result.Output);
        foreach (var (p50, p99) in new[] { game, bare, engine })
        {
            // A 99th percentile cannot lie below the median of the same samples, so p99 under p50
            // would mean misread or swapped groups. Equal values pass.
            Assert.True(p50 > 0 && p99 >= p50, $"p50 {p50}, p99 {p99}: {result.Output}");
        }

        Assert.True(engine.P50 < game.P50, $"the engine's share {engine.P50} ms is not below the whole frame {game.P50} ms");
        var commands = Number(CommandsLine().Match(result.Output), result.Output);
        var drawCalls = Number(DrawCallsLine().Match(result.Output), result.Output);
        // With a texture per sprite nearly every visible command was its own draw call (0.62 of the commands at a
        // four-seat table); from atlas pages only the texts and the page changes are.
        Assert.True(drawCalls < 0.55 * commands, $"{drawCalls} draw calls for {commands} draw commands per frame");
    }

    private static (double P50, double P99) Percentiles(Match match, string output)
    {
        // A failed match has empty groups, and parsing those would throw a format error that hides
        // what the program printed.
        Assert.True(match.Success, output);
        return (double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    private static double Number(Match match, string output)
    {
        Assert.True(match.Success, output);
        // The invariant culture reads "12.5" as twelve and a half even where the system's decimal
        // separator is a comma.
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"Game frame p50 ([\d.]+) ms, p99 ([\d.]+) ms")]
    private static partial Regex GameLine();

    [GeneratedRegex(@"Bare frame .* p50 ([\d.]+) ms, p99 ([\d.]+) ms")]
    private static partial Regex BareLine();

    [GeneratedRegex(@"engine CPU .* p50 ([\d.]+) ms, p99 ([\d.]+) ms")]
    private static partial Regex EngineLine();

    [GeneratedRegex(@"([\d.]+) draw commands per frame")]
    private static partial Regex CommandsLine();

    /// <summary>
    /// The switch count is matched but not captured, which leaves the draw calls as group 1, the
    /// group Number reads.
    /// </summary>
    [GeneratedRegex(@"draw calls ([\d.]+), texture switches [\d.]+ per frame")]
    private static partial Regex DrawCallsLine();
}
