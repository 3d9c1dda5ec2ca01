/*
 * Prints one merged tally as text in the invariant culture. Averages per game divide by finished
 * games and shares of rolls by all counted rolls, both raised to at least one so an empty run
 * prints zeros. The die table sets observed counts beside those expected from the allowed values
 * and sums their distance into a chi-square figure.
 */
using System.Globalization;

namespace Ludo.Simulation;

internal static class Report
{
    public static void Print(SimulationOptions options, SimulationTally tally, TimeSpan elapsed, GcFigures gc)
    {
        var c = CultureInfo.InvariantCulture;
        var finished = Math.Max(tally.Games, 1);
        var gamesPerSecond = tally.Games / elapsed.TotalSeconds;
        Console.WriteLine(string.Format(c, "{0} games of {1} seats on {2} thread(s), seed {3}", tally.Games, options.Seats, options.Threads, options.Seed));
        Console.WriteLine(string.Format(c, "time {0:F2} s: {1:F0} games/s, {2:F0} games/s per thread", elapsed.TotalSeconds, gamesPerSecond, gamesPerSecond / options.Threads));
        Console.WriteLine(gc.Describe(tally.Games));
        Console.WriteLine(string.Format(c, "per game: {0:F1} rolls, {1:F1} turn changes, {2:F2} captures",
            (double)tally.Rolls / finished, (double)tally.TurnChanges / finished, (double)tally.Captures / finished));
        Console.WriteLine(string.Format(c, "hung games: {0}, games with wrong places: {1}, rolls outside the allowed values: {2}",
            tally.HungGames, tally.BadPlaces, tally.RollsOutsideAllowed));

        Console.Write("first place by seat:");
        for (var seat = 0; seat < options.Seats; seat++)
        {
            // The P format multiplies by 100 itself, so a plain fraction is passed.
            Console.Write(string.Format(c, "  seat {0} {1:P1}", seat, (double)tally.FirstPlaceBySeat[seat] / finished));
        }
        Console.WriteLine();

        Console.WriteLine("die value   observed   expected from the allowed values   share");
        var chiSquare = 0.0;
        var rolls = (double)Math.Max(tally.Rolls, 1);
        for (var value = 1; value <= 6; value++)
        {
            var expected = tally.Expected[value];
            // Observed 110 against expected 100 adds 1.00. A value that was never allowed has
            // expectation 0 and is skipped, as it would divide by zero.
            chiSquare += expected > 0 ? Math.Pow(tally.Observed[value] - expected, 2) / expected : 0;
            Console.WriteLine(string.Format(c, "{0,9}  {1,9}  {2,33:F0}  {3,6:P2}", value, tally.Observed[value], expected, tally.Observed[value] / rolls));
        }
        // Six values give five degrees of freedom because both columns add up to the same number
        // of rolls.
        Console.WriteLine(string.Format(c, "chi-square against the allowed values: {0:F2} (5 degrees of freedom; 11.07 is the 5 % bound)", chiSquare));

        Console.Write("rolls by number of allowed values:");
        // A size of 1 means the die had no choice, 6 that every value was open.
        for (var size = 1; size <= 6; size++)
        {
            Console.Write(string.Format(c, "  {0}: {1:P2}", size, tally.AllowedSetSizes[size] / rolls));
        }
        Console.WriteLine();
    }
}
