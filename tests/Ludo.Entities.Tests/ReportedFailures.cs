using System.Collections.Concurrent;
using Platform.Entities;

namespace Ludo.Entities.Tests;

/// <summary>
/// One recorder of system failures for the whole test assembly; tests run in parallel, so each reads only
/// what its own system reported.
/// </summary>
internal static class ReportedFailures
{
    private static readonly ConcurrentQueue<SystemFailure> s_reported = new();

    private static int s_installed;

    /// <summary>Points the frame's reports here; call it before the system under test runs.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) == 0)
        {
            SystemFailures.Report = s_reported.Enqueue;
        }
    }

    public static List<string> By(object system) =>
        [.. s_reported.Where(f => ReferenceEquals(f.System, system)).Select(f => f.Describe())];
}
