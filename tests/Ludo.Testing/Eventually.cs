using System.Diagnostics;

namespace Ludo.Testing;

/// <summary>Waits for a state by polling, with a deadline generous enough for a loaded machine.</summary>
public static class Eventually
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    public static async Task TrueAsync(Func<bool> condition, string what)
    {
        await ValueAsync(() => condition() ? "" : null, what);
    }

    public static async Task<T> ValueAsync<T>(Func<T?> probe, string what)
        where T : class
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Deadline)
        {
            if (probe() is { } value)
            {
                return value;
            }
            await Task.Delay(10);
        }
        throw new TimeoutException($"Waited {Deadline} for {what}.");
    }
}
