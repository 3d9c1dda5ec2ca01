namespace Ludo.GameServer.Economy;

/// <summary>The store's server-side check of a purchase receipt.</summary>
public interface IReceiptVerifier
{
    /// <summary>The purchase the receipt proves for this account; null when the store does not confirm it.</summary>
    Task<VerifiedPurchase?> VerifyAsync(string accountId, string receipt, string productId, CancellationToken cancellationToken);
}

/// <param name="TransactionId">The store's id of the purchase, the same for every copy of its receipt.</param>
public sealed record VerifiedPurchase(string TransactionId, string ProductId);
