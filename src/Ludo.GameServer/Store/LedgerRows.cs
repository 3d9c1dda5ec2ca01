namespace Ludo.GameServer.Store;

/// <summary>
/// One coin change inside a write transaction the caller holds: the balance and its ledger row together, refused
/// when the key was used before or the balance would go below zero. The caller commits, or rolls back on a refusal.
/// </summary>
internal static class LedgerRows
{
    public static async Task<CoinChange> ApplyAsync(
        StoreTransaction transaction,
        string accountId,
        long delta,
        string reason,
        string idempotencyKey,
        long now,
        CancellationToken cancellationToken)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        ArgumentException.ThrowIfNullOrWhiteSpace(idempotencyKey);
        // The account's row is read locked: a second change of it waits here, then reads the balance the first one left.
        var balance = await transaction.Int64Async(
            $"SELECT coins FROM accounts WHERE id = @account{transaction.Database.ForUpdate};",
            cancellationToken,
            ("@account", accountId)).ConfigureAwait(false);
        // A statement of its own: on PostgreSQL a statement that waited for a lock reads other tables as they were
        // before it waited, so the key of the change it waited for is seen only by the statement after it.
        if (await transaction.ScalarAsync("SELECT 1 FROM coin_ledger WHERE idempotency_key = @key;", cancellationToken, ("@key", idempotencyKey)).ConfigureAwait(false) is not null)
        {
            return new CoinChange(CoinChangeResult.AlreadyApplied, balance ?? 0);
        }
        if (balance is null)
        {
            return new CoinChange(CoinChangeResult.UnknownAccount, 0);
        }
        var after = balance.Value + delta;
        if (after < 0)
        {
            return new CoinChange(CoinChangeResult.Insufficient, balance.Value);
        }
        await transaction.ExecuteAsync(
            """
            UPDATE accounts SET coins = @after WHERE id = @account;
            INSERT INTO coin_ledger (account_id, delta, balance_after, reason, idempotency_key, created_at)
            VALUES (@account, @delta, @after, @reason, @key, @now);
            """,
            cancellationToken,
            ("@account", accountId),
            ("@delta", delta),
            ("@after", after),
            ("@reason", reason),
            ("@key", idempotencyKey),
            ("@now", now)).ConfigureAwait(false);
        return new CoinChange(CoinChangeResult.Applied, after);
    }

    public static Task<long?> BalanceAsync(StoreTransaction transaction, string accountId, CancellationToken cancellationToken) =>
        transaction.Int64Async("SELECT coins FROM accounts WHERE id = @account;", cancellationToken, ("@account", accountId));
}
