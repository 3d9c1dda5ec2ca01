using System.Diagnostics;
using System.Globalization;
using Ludo.BenchHost;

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
        Console.WriteLine($"open files allowed per process: {OpenFiles.Limit()}");
        OpenFiles.Require(connections);
        using var stop = new CancellationTokenSource(s_limit);
        var made = Stopwatch.StartNew();
        await using var server = await ServerProcess.StartAsync(["idle-server", connections.ToString(CultureInfo.InvariantCulture)], stop.Token);
        Console.WriteLine($"{connections} guests and their ID tokens made through the server's own store and token service in {made.Elapsed.TotalSeconds:0.0} s");
        var clients = new List<BareZoneClient>(connections);
        try
        {
            var loggingIn = Stopwatch.StartNew();
            using var gate = new SemaphoreSlim(ConnectingAtOnce);
            var logins = server.Tokens.Select(async token =>
            {
                await gate.WaitAsync(stop.Token);
                try
                {
                    var client = await BareZoneClient.LogInAsync(server.GamePort, token, stop.Token);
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

            var after = await server.MeasureAsync(collect: true, stop.Token);
            Report("managed heap", server.Started.HeapBytes, after.HeapBytes, clients.Count);
            Report("resident memory", server.Started.ResidentBytes, after.ResidentBytes, clients.Count);
        }
        finally
        {
            foreach (var client in clients)
            {
                client.Dispose();
            }
        }
    }

    private static void Report(string what, long before, long after, int connections) =>
        Console.WriteLine($"server {what}: {ServerMemory.Megabytes(before)} before, {ServerMemory.Megabytes(after)} with the connections, {(after - before) / (double)connections / 1024:0.0} KiB per connection");
}
