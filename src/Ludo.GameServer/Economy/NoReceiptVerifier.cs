namespace Ludo.GameServer.Economy;

/// <summary>The desktop has no store: no receipt can be verified, so no coin pack pays.</summary>
public sealed class NoReceiptVerifier : IReceiptVerifier
{
    public Task<VerifiedPurchase?> VerifyAsync(string accountId, string receipt, string productId, CancellationToken cancellationToken) =>
        Task.FromResult<VerifiedPurchase?>(null);
}
