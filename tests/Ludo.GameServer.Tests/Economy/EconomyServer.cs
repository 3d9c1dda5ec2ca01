using Ludo.GameServer.Economy;
using Ludo.GameServer.Store;
using Ludo.GameServer.Tests.Store;
using Ludo.Testing.Server;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.GameServer.Tests.Economy;

/// <summary>Servers for the economy's tests: real loopback and the store on the database a test names, a clock the test moves, verifiers the test chooses.</summary>
internal static class EconomyServer
{
    /// <summary>
    /// A server whose clock stands at 01:00 UTC of the next day, so a test's day does not end under it unless the test
    /// moves the clock there; ID tokens last long enough for tests that move it days ahead.
    /// </summary>
    public static async Task<RunningServer> StartAsync(StoreBackend backend, Action<IServiceCollection>? services = null, params (string Key, string Value)[] settings)
    {
        var values = await backend.ServerSettingsAsync(TableGame.Settings([("Tokens:IdTokenLifetime", "30.00:00:00"), .. settings]));
        var server = await RunningServer.StartAsync(values, services);
        server.Clock.SetUtcNow(new DateTimeOffset(server.Clock.GetUtcNow().UtcDateTime.Date.AddDays(1).AddHours(1), TimeSpan.Zero));
        return server;
    }

    /// <summary>Moves the clock to 01:00 UTC of the next day.</summary>
    public static void NextDay(RunningServer server) =>
        server.Clock.SetUtcNow(new DateTimeOffset(server.Clock.GetUtcNow().UtcDateTime.Date.AddDays(1).AddHours(1), TimeSpan.Zero));

    public static Task<CoinTotals> TotalsAsync(RunningServer server) => server.App.Services.GetRequiredService<IHandPots>().TotalsAsync();

    /// <summary>An advert network that confirms the reward ids it was told of, for any account.</summary>
    public sealed class ConfirmingAds(params string[] confirmed) : IAdRewardVerifier
    {
        public Task<bool> ConfirmsAsync(string accountId, string rewardId, CancellationToken cancellationToken) => Task.FromResult(confirmed.Contains(rewardId));
    }

    /// <summary>A store that knows receipts "receipt-N" as purchase "order-N" of the product they name.</summary>
    public sealed class KnownReceipts : IReceiptVerifier
    {
        public Task<VerifiedPurchase?> VerifyAsync(string accountId, string receipt, string productId, CancellationToken cancellationToken) =>
            Task.FromResult(receipt.StartsWith("receipt-", StringComparison.Ordinal) ? new VerifiedPurchase($"order-{receipt["receipt-".Length..]}", productId) : null);
    }
}
