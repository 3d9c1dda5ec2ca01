/*
 * Reads the arguments as name and value pairs over a set of defaults. Bad names, missing values
 * and numbers out of range throw ArgumentException, whose message the caller prints.
 */
using System.Globalization;

namespace Ludo.Simulation;

/// <summary>Command line: <c>--games N --seats 2|3|4 --seed S --threads T</c>.</summary>
internal sealed record SimulationOptions(int Games, int Seats, int Seed, int Threads)
{
    public static SimulationOptions Parse(string[] args)
    {
        // Defaults in order: 20,000 games, 4 seats, seed 1, one thread.
        var options = new SimulationOptions(20_000, 4, 1, 1);
        for (var i = 0; i < args.Length; i++)
        {
            // The value is fetched before the name is checked, so a lone last word is reported as
            // lacking a value even when unknown.
            var value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value.");
            options = args[i] switch
            {
                "--games" => options with { Games = Positive(value, "--games") },
                "--seats" => options with { Seats = Seats2To4(value) },
                "--seed" => options with { Seed = int.Parse(value, CultureInfo.InvariantCulture) },
                "--threads" => options with { Threads = Positive(value, "--threads") },
                _ => throw new ArgumentException($"Unknown option {args[i]}."),
            };
            // Skips the value just used; the loop's own step skips the name.
            i++;
        }
        return options;
    }

    /// <summary>
    /// Text that is no number or overflows an int is refused like zero or a negative.
    /// </summary>
    private static int Positive(string value, string name) =>
        int.TryParse(value, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new ArgumentException($"{name} needs a positive number.");

    private static int Seats2To4(string value) =>
        int.TryParse(value, CultureInfo.InvariantCulture, out var n) && n is >= 2 and <= 4 ? n : throw new ArgumentException("--seats is 2, 3 or 4.");
}
