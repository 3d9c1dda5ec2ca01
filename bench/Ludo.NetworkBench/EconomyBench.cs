using System.Diagnostics;
using System.Globalization;
using Ludo.BenchHost;
using Ludo.Protocol;
using Ludo.Protocol.Framing;

namespace Ludo.NetworkBench;

/// <summary>
/// The economy's commands per second: the server alone in a child process (pinned to one core when asked), bare
/// clients in a closed loop, each sending a mix of reads (tasks, leaderboard, owned items) and refused writes
/// (a spin in its cooldown, an unlock without the coins, both write transactions) over loopback. Stops by itself.
/// </summary>
internal static class EconomyBench
{
    private static readonly string[] s_mix = ["control.spin_wheel", "control.get_daily_task", "control.leaderboard", "control.owned_items", "control.unlock_item"];

    public static async Task RunAsync(int clients, int seconds, int cpu)
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds + 120));
        await using var server = await ServerProcess.StartAsync(["economy-server", clients.ToString(CultureInfo.InvariantCulture)], stop.Token, cpu >= 0 ? cpu : null);
        var connections = await Task.WhenAll(server.Tokens.Select(token => BareZoneClient.LogInAsync(server.GamePort, token, stop.Token)));
        try
        {
            var requests = server.Tokens.Select(token => s_mix.Select(command => Request(command, token)).ToArray()).ToArray();
            // The first spin pays and is followed by the balance push and the collect dialog; every later one is refused with one answer.
            await Task.WhenAll(connections.Select(async (connection, i) =>
            {
                await connection.RoundTripAsync(requests[i][0]);
                await connection.SkipFrameAsync();
                await connection.SkipFrameAsync();
            }));
            var counts = new long[clients];
            var watch = Stopwatch.StartNew();
            var until = TimeSpan.FromSeconds(seconds);
            await Task.WhenAll(connections.Select((connection, i) => Task.Run(async () =>
            {
                for (var n = 0; watch.Elapsed < until; n++)
                {
                    await connection.RoundTripAsync(requests[i][n % s_mix.Length]);
                    counts[i]++;
                }
            })));
            var elapsed = watch.Elapsed.TotalSeconds;
            var total = counts.Sum();
            Console.WriteLine($"{total} economy commands from {clients} clients in {elapsed:0.0} s, server {(cpu >= 0 ? $"pinned to cpu {cpu}" : "not pinned")}, loopback");
            Console.WriteLine($"mix: {string.Join(", ", s_mix)} (spin refused in its cooldown, unlock refused for want of coins)");
            Console.WriteLine($"{total / elapsed:0} commands per second");
        }
        finally
        {
            foreach (var connection in connections)
            {
                connection.Dispose();
            }
        }
    }

    private static byte[] Request(string command, string token)
    {
        var parameters = new ServerObject().PutUtfString("token", token);
        if (command == "control.unlock_item")
        {
            parameters.PutUtfString("category", "character").PutUtfString("subcategory", "Pirate");
        }
        return FrameCodec.Encode(new Frame(FrameKind.ExtensionRequest, new ServerObject()
            .PutUtfString(FrameKeys.Command, command)
            .PutServerObject(FrameKeys.Parameters, parameters)
            .PutUtfString(FrameKeys.Room, "The Lobby")));
    }
}
