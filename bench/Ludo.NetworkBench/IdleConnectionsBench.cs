using System.Diagnostics;
using System.Globalization;

namespace Ludo.NetworkBench;

/// <summary>
/// Memory of the server holding many idle logged-in connections: the server runs alone in a child process; this
/// process opens the connections, logs each into the zone, waits until every one stands in the lobby, then asks
/// the child for its heap and resident memory. Loopback only; everything stops within the time limit.
/// </summary>
internal static class IdleConnectionsBench
{
    private const int ConnectingAtOnce = 200;
    private static readonly TimeSpan s_limit = TimeSpan.FromMinutes(3);

    public static async Task RunAsync(int connections)
    {
        // The runtime lifts the soft limit to the hard one at start; each process holds one end of every connection.
        var openFiles = OpenFileLimit();
        Console.WriteLine($"open files allowed per process: {openFiles}");
        if (openFiles < connections + 200)
        {
            throw new InvalidOperationException($"{connections} connections need more open files than {openFiles}; raise the hard limit (ulimit -Hn).");
        }
        using var stop = new CancellationTokenSource(s_limit);
        using var child = Process.Start(new ProcessStartInfo(Environment.ProcessPath!, ["idle-server", connections.ToString(CultureInfo.InvariantCulture)])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        var clients = new List<BareZoneClient>(connections);
        try
        {
            var made = Stopwatch.StartNew();
            var ready = (await child.StandardOutput.ReadLineAsync(stop.Token))?.Split(' ');
            if (ready is not [IdleServer.Ready, var port, var tokenFile, "heap", var heapBefore, "rss", var rssBefore])
            {
                throw new InvalidOperationException("The server process did not start.");
            }
            var tokens = await File.ReadAllLinesAsync(tokenFile, stop.Token);
            Console.WriteLine($"{connections} guests and their ID tokens made through the server's own store and token service in {made.Elapsed.TotalSeconds:0.0} s");

            var loggingIn = Stopwatch.StartNew();
            using var gate = new SemaphoreSlim(ConnectingAtOnce);
            var logins = tokens.Select(async token =>
            {
                await gate.WaitAsync(stop.Token);
                try
                {
                    var client = await BareZoneClient.LogInAsync(int.Parse(port, CultureInfo.InvariantCulture), token, stop.Token);
                    lock (clients)
                    {
                        clients.Add(client);
                    }
                }
                finally
                {
                    gate.Release();
                }
            }).ToList();
            await Task.WhenAll(logins);
            Console.WriteLine($"{clients.Count} connections logged in and in the lobby after {loggingIn.Elapsed.TotalSeconds:0.0} s");

            await child.StandardInput.WriteLineAsync("measure");
            var after = (await child.StandardOutput.ReadLineAsync(stop.Token))?.Split(' ');
            if (after is not ["heap", var heapAfter, "rss", var rssAfter])
            {
                throw new InvalidOperationException("The server process did not measure itself.");
            }
            Report("managed heap", long.Parse(heapBefore, CultureInfo.InvariantCulture), long.Parse(heapAfter, CultureInfo.InvariantCulture), clients.Count);
            Report("resident memory", long.Parse(rssBefore, CultureInfo.InvariantCulture), long.Parse(rssAfter, CultureInfo.InvariantCulture), clients.Count);
        }
        finally
        {
            foreach (var client in clients)
            {
                client.Dispose();
            }
            child.StandardInput.Close();
            using var exit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            try
            {
                await child.WaitForExitAsync(exit.Token);
            }
            catch (OperationCanceledException)
            {
                child.Kill();
            }
        }
    }

    private static long OpenFileLimit()
    {
        var line = File.ReadLines("/proc/self/limits").First(line => line.StartsWith("Max open files", StringComparison.Ordinal));
        var soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
        return soft == "unlimited" ? long.MaxValue : long.Parse(soft, CultureInfo.InvariantCulture);
    }

    private static void Report(string what, long before, long after, int connections) =>
        Console.WriteLine($"server {what}: {Figures.Megabytes(before)} before, {Figures.Megabytes(after)} with the connections, {(after - before) / (double)connections / 1024:0.0} KiB per connection");
}
