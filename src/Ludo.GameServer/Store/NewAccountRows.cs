namespace Ludo.GameServer.Store;

/// <summary>
/// The one way an account comes into the store, inside a write transaction the caller holds and commits: its row,
/// its welcome coins as their ledger row, and the refresh token of its first sign-in. The same text runs on SQLite
/// and on PostgreSQL.
/// </summary>
internal static class NewAccountRows
{
    public const string GuestKind = "guest";
    public const string ProviderKind = "provider";

    /// <returns>The new account, as it is once the caller commits.</returns>
    public static async Task<Account> InsertAsync(
        StoreTransaction transaction,
        string kind,
        string displayName,
        long welcomeCoins,
        NewRefreshToken refreshToken,
        long now,
        CancellationToken cancellationToken)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(welcomeCoins);
        var id = Guid.NewGuid().ToString("N");
        await transaction.ExecuteAsync(
            """
            INSERT INTO accounts (id, kind, display_name, coins, created_at) VALUES (@id, @kind, @name, @coins, @now);
            INSERT INTO coin_ledger (account_id, delta, balance_after, reason, idempotency_key, created_at)
            VALUES (@id, @coins, @coins, @reason, @key, @now);
            INSERT INTO refresh_tokens (token_hash, family_id, account_id, created_at, expires_at)
            VALUES (@hash, @family, @id, @now, @expires);
            """,
            cancellationToken,
            ("@id", id),
            ("@kind", kind),
            ("@name", displayName),
            ("@coins", welcomeCoins),
            ("@reason", CoinReasons.Welcome),
            // An account is welcomed once.
            ("@key", $"{CoinReasons.Welcome}:{id}"),
            ("@now", now),
            ("@hash", refreshToken.Hash),
            ("@family", refreshToken.FamilyId),
            ("@expires", refreshToken.ExpiresAt.ToUnixTimeMilliseconds())).ConfigureAwait(false);
        return new Account(id, displayName, AccountStatus.Active, "", 0, welcomeCoins);
    }
}
