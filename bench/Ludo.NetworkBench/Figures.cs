/*
 * Turns command-line words into bounded numbers, and sample arrays that are already in ascending
 * order and not empty into printed percentiles.
 */
using System.Globalization;

namespace Ludo.NetworkBench;

/// <summary>How the bench reads its arguments and prints what it measured.</summary>
internal static class Figures
{
    public static int Argument(string[] args, int index, int fallback, int least, int most) =>
        Math.Clamp(args.Length > index ? int.Parse(args[index], CultureInfo.InvariantCulture) : fallback, least, most);

    /// <summary>
    /// Picks one sample without interpolating: 5000 samples at 0.50 give index 2500. The Min keeps
    /// a fraction of 1.0 inside the array.
    /// </summary>
    public static double Percentile(double[] sorted, double fraction) => sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))];

    public static void Report(string what, double[] sorted) =>
        Console.WriteLine($"{what}: p50 {Percentile(sorted, 0.50):0} us, p99 {Percentile(sorted, 0.99):0} us, mean {sorted.Average():0} us");
}
