using System.Diagnostics;
using System.Globalization;
using Ludo.GameServer.Auth;
using Ludo.GameServer.Hosting;
using Ludo.GameServer.Store;
using Microsoft.Extensions.Options;

namespace Ludo.NetworkBench;

/// <summary>
/// The child side of the idle-connections bench: a server alone in its process, so its memory is its own. It makes
/// the guests through its own store and token service, hands their ID tokens over in a file only this user can
/// read (in its temp folder), and answers "measure" on its standard input with its heap and resident memory.
/// </summary>
internal static class IdleServer
{
    public const string Ready = "ready";

    public static async Task RunAsync(int guests)
    {
        await using var server = await BenchServer.StartAsync(new Dictionary<string, string?>
        {
            // The clients log in as fast as they can connect; nothing here is about the login time-out.
            ["GameServer:LoginTimeout"] = "00:01:00",
        });
        var tokenFile = Path.Combine(server.Folder, "id-tokens");
        await WriteTokensAsync(server, guests, tokenFile);
        Console.WriteLine($"{Ready} {server.GamePort} {tokenFile} {Measure()}");
        while (Console.ReadLine() is "measure")
        {
            Console.WriteLine(Measure());
        }
    }

    private static async Task WriteTokensAsync(BenchServer server, int guests, string tokenFile)
    {
        var accounts = server.Get<IAccountStore>();
        var refreshTokens = server.Get<RefreshTokenService>();
        var idTokens = server.Get<IdTokenService>();
        var coins = server.Get<IOptions<GameServerOptions>>().Value.StartingCoins;
        var tokens = new string[guests];
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            for (var i = Interlocked.Increment(ref next); i < guests; i = Interlocked.Increment(ref next))
            {
                var account = await accounts.CreateGuestAsync($"Idle {i}", coins, refreshTokens.StartSignIn().Stored);
                tokens[i] = idTokens.Issue(account);
            }
        })));
        // The folder is the server's temp folder, which only this user may enter.
        await File.WriteAllLinesAsync(tokenFile, tokens);
    }

    /// <returns>"heap BYTES rss BYTES" after a full, compacting collection.</returns>
    private static string Measure()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var self = Process.GetCurrentProcess();
        return string.Create(CultureInfo.InvariantCulture, $"heap {GC.GetTotalMemory(forceFullCollection: false)} rss {self.WorkingSet64}");
    }
}
