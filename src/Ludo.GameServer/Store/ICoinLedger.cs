namespace Ludo.GameServer.Store;

/// <summary>
/// Coin balances. Every change is one transaction that writes one ledger row with its reason and
/// idempotency key; a balance never goes below zero.
/// </summary>
public interface ICoinLedger
{
    /// <summary>Adds <paramref name="delta"/> (negative to take coins) unless the key was applied before.</summary>
    Task<CoinChange> ApplyAsync(string accountId, long delta, string reason, string idempotencyKey, CancellationToken cancellationToken = default);
}
