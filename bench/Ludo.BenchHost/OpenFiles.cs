using System.Globalization;

namespace Ludo.BenchHost;

/// <summary>How many files (sockets among them) this process may hold open.</summary>
public static class OpenFiles
{
    /// <remarks>The runtime lifts the soft limit to the hard one at start; each process holds one end of every connection.</remarks>
    public static long Limit()
    {
        var line = File.ReadLines("/proc/self/limits").First(line => line.StartsWith("Max open files", StringComparison.Ordinal));
        var soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
        return soft == "unlimited" ? long.MaxValue : long.Parse(soft, CultureInfo.InvariantCulture);
    }

    /// <exception cref="InvalidOperationException">The process may not open <paramref name="connections"/> and some more.</exception>
    public static void Require(int connections)
    {
        var limit = Limit();
        if (limit < connections + 200)
        {
            throw new InvalidOperationException($"{connections} connections need more open files than {limit}; raise the hard limit (ulimit -Hn).");
        }
    }
}
