/*
 * Measures two phases against one in-process server, one after the other because the second spends
 * what the first produced. Sign-ups store each guest's refresh token by index, and the refresh
 * phase sends each of those tokens once. RunAllAsync drives both phases with a fixed number of
 * workers and returns the wall time, from which the rates are worked out. A failed response throws
 * and ends the bench instead of counting as work done.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using Ludo.BenchHost;
using Ludo.GameServer.Auth;

namespace Ludo.NetworkBench;

/// <summary>
/// Guest sign-ups, then one token refresh for each of those guests, over HTTP on loopback with a fixed number of
/// requests in flight. The per-address sign-up limit is lifted for this server only.
/// </summary>
internal static class SignInBench
{
    private static readonly TimeSpan s_limit = TimeSpan.FromMinutes(2);

    public static async Task RunAsync(int count, int concurrency)
    {
        // The sign-up limit is one above the count because the warm-up guest uses a sign-up too.
        await using var server = await BenchServer.StartAsync(new Dictionary<string, string?>
        {
            ["GameServer:GuestSignUpsPerMinute"] = (count + 1).ToString(CultureInfo.InvariantCulture),
        });
        using var stop = new CancellationTokenSource(s_limit);
        var http = server.Http;
        await SignUpAsync(http, "Warm", stop.Token);

        // Each index is written by one worker, so the array needs no lock, and the refreshes start
        // only when all slots are filled.
        var refreshTokens = new string[count];
        var signUps = await RunAllAsync(count, concurrency, async i =>
            refreshTokens[i] = (await SignUpAsync(http, $"Guest {i}", stop.Token)).RefreshToken, stop.Token);
        var refreshes = await RunAllAsync(count, concurrency, async i =>
        {
            var response = await http.PostAsJsonAsync("/auth/refresh", new RefreshRequest(refreshTokens[i]), stop.Token);
            response.EnsureSuccessStatusCode();
        }, stop.Token);

        Console.WriteLine($"{count} each, {concurrency} requests in flight, HTTP/1.1 on loopback, SQLite in WAL with full sync");
        // The time each is wall time over count, not latency: 2000 requests in 4 s print 2.00 ms,
        // though with 16 in flight each takes about 32 ms.
        Console.WriteLine($"guest sign-ups: {count / signUps.TotalSeconds:0} per second ({signUps.TotalMilliseconds / count:0.00} ms each)");
        Console.WriteLine($"token refreshes: {count / refreshes.TotalSeconds:0} per second ({refreshes.TotalMilliseconds / count:0.00} ms each)");
    }

    private static async Task<SignInResponse> SignUpAsync(HttpClient http, string name, CancellationToken cancellationToken)
    {
        var response = await http.PostAsJsonAsync("/auth/guest", new GuestSignUpRequest(name), cancellationToken);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<SignInResponse>(cancellationToken))!;
    }

    /// <returns>The time from the first start to the last finish.</returns>
    private static async Task<TimeSpan> RunAllAsync(int count, int concurrency, Func<int, Task> one, CancellationToken cancellationToken)
    {
        // Starts one below the first index, since Increment returns the raised value: the first
        // worker to ask gets 0.
        var next = -1;
        var started = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(_ => Task.Run(
            async () =>
            {
                // Workers share the counter, so a slow request holds up its own worker while the
                // others take the remaining indexes.
                for (var i = Interlocked.Increment(ref next); i < count; i = Interlocked.Increment(ref next))
                {
                    await one(i);
                }
            },
            cancellationToken)));
        return started.Elapsed;
    }
}
