using Ludo.GameServer.Auth;
using Ludo.GameServer.Hosting;
using Ludo.GameServer.Store;
using Microsoft.Extensions.Options;

namespace Ludo.BenchHost;

/// <summary>
/// Guests made through the server's own store and token service, without the HTTP sign-up and its per-address
/// limit: a measuring run needs thousands of accounts in seconds.
/// </summary>
public static class GuestTokens
{
    private const int Writers = 8;

    /// <returns>One ID token per guest, named "<paramref name="namePrefix"/> i".</returns>
    public static async Task<string[]> MintAsync(BenchServer server, int guests, string namePrefix)
    {
        var accounts = server.Get<IAccountStore>();
        var refreshTokens = server.Get<RefreshTokenService>();
        var idTokens = server.Get<IdTokenService>();
        var coins = server.Get<IOptions<GameServerOptions>>().Value.StartingCoins;
        var tokens = new string[guests];
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, Writers).Select(_ => Task.Run(async () =>
        {
            for (var i = Interlocked.Increment(ref next); i < guests; i = Interlocked.Increment(ref next))
            {
                var account = await accounts.CreateGuestAsync($"{namePrefix} {i}", coins, refreshTokens.StartSignIn().Stored);
                tokens[i] = idTokens.Issue(account);
            }
        })));
        return tokens;
    }
}
