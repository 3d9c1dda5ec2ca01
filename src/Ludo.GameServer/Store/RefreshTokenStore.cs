/*
 * Spends, replaces and revokes refresh tokens, which are stored by hash and grouped in families
 * that a rotation carries on. RotateAsync and RevokeFamilyAsync each open a write transaction and
 * have FindAsync lock the account and read the token. They then change rows according to what was
 * found. A path that changes rows has to commit before it returns, since the transaction is
 * otherwise dropped on disposal.
 */
namespace Ludo.GameServer.Store;

/// <remarks>
/// A call locks the token's account before it reads the token, so two uses of one token cannot both see it unspent,
/// and a family revoked for a reuse takes in the token that a rotation just before it wrote.
/// </remarks>
public sealed class RefreshTokenStore(StoreDatabase database, TimeProvider time) : IRefreshTokenStore
{
    /// <summary>
    /// The checks run from unknown to inactive to spent to expired, and the first that matches
    /// decides. A token that is both spent and expired therefore counts as reused and costs its
    /// family, while one that has merely expired changes nothing.
    /// </summary>
    public async Task<RefreshOutcome> RotateAsync(string tokenHash, string nextHash, DateTimeOffset now, DateTimeOffset nextExpiresAt, CancellationToken cancellationToken = default)
    {
        await using var transaction = await database.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        if (await FindAsync(transaction, tokenHash, cancellationToken).ConfigureAwait(false) is not { } token)
        {
            return new RefreshOutcome(RefreshResult.Unknown, null);
        }
        // Read under the account's lock: a ban or a merge that commits first is seen here.
        if (await transaction.Int64Async("SELECT status FROM accounts WHERE id = @account;", cancellationToken, ("@account", token.AccountId)).ConfigureAwait(false) != (long)AccountStatus.Active)
        {
            // Reaches beyond the token's family to the account's other sign-ins. Rows already
            // revoked keep their first revoked_at.
            await transaction.ExecuteAsync(
                "UPDATE refresh_tokens SET revoked_at = @now WHERE account_id = @account AND revoked_at IS NULL;",
                cancellationToken,
                ("@account", token.AccountId),
                ("@now", now.ToUnixTimeMilliseconds())).ConfigureAwait(false);
            // A refusal commits too: without it the revocation would be rolled back and the
            // account's other tokens would stay usable.
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            return new RefreshOutcome(RefreshResult.Inactive, token.AccountId);
        }
        if (token.Spent)
        {
            await RevokeAsync(transaction, token, now, cancellationToken).ConfigureAwait(false);
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            return new RefreshOutcome(RefreshResult.Reused, token.AccountId);
        }
        // The expiry moment itself is too late: with expires_at 5000, a call at 4999 ms rotates
        // and a call at 5000 ms is refused.
        if (token.ExpiresAt <= now.ToUnixTimeMilliseconds())
        {
            return new RefreshOutcome(RefreshResult.Expired, token.AccountId);
        }
        // Spending the old token and storing its successor are one unit, so a failure cannot leave
        // the client with neither. The successor takes the same family id, which lets a later
        // reuse of an older token revoke it as well.
        await transaction.ExecuteAsync(
            """
            UPDATE refresh_tokens SET used_at = @now WHERE token_hash = @hash;
            INSERT INTO refresh_tokens (token_hash, family_id, account_id, created_at, expires_at)
            VALUES (@next, @family, @account, @created, @expires);
            """,
            cancellationToken,
            ("@hash", tokenHash),
            ("@now", now.ToUnixTimeMilliseconds()),
            ("@next", nextHash),
            ("@family", token.FamilyId),
            ("@account", token.AccountId),
            ("@created", time.GetUtcNow().ToUnixTimeMilliseconds()),
            ("@expires", nextExpiresAt.ToUnixTimeMilliseconds())).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return new RefreshOutcome(RefreshResult.Rotated, token.AccountId);
    }

    /// <summary>
    /// Returns the owner even when the family was already revoked, and null only for an unknown
    /// hash. Expiry and account status play no part here.
    /// </summary>
    public async Task<string?> RevokeFamilyAsync(string tokenHash, DateTimeOffset now, CancellationToken cancellationToken = default)
    {
        await using var transaction = await database.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        if (await FindAsync(transaction, tokenHash, cancellationToken).ConfigureAwait(false) is not { } token)
        {
            return null;
        }
        await RevokeAsync(transaction, token, now, cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return token.AccountId;
    }

    /// <summary>Locks the token's account, then reads the token with its row locked.</summary>
    private static async Task<StoredToken?> FindAsync(StoreTransaction transaction, string tokenHash, CancellationToken cancellationToken)
    {
        // The account is locked before any token row, as every writer of the family does, so none waits for another in a circle.
        if (await transaction.ScalarAsync("SELECT account_id FROM refresh_tokens WHERE token_hash = @hash;", cancellationToken, ("@hash", tokenHash)).ConfigureAwait(false) is not string accountId)
        {
            return null;
        }
        // The read above only tells which account to lock. The token's state is read again below,
        // once the lock is held, because a rotation may have spent it in between.
        await transaction.LockAccountsAsync([accountId], cancellationToken).ConfigureAwait(false);
        await using var find = transaction.Command(
            $"""
            SELECT family_id, expires_at, used_at IS NOT NULL OR revoked_at IS NOT NULL
            FROM refresh_tokens WHERE token_hash = @hash{transaction.Database.ForUpdate};
            """,
            ("@hash", tokenHash));
        await using var reader = await find.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        await reader.ReadAsync(cancellationToken).ConfigureAwait(false);
        return new StoredToken(reader.GetString(0), accountId, reader.GetInt64(1), reader.GetBoolean(2));
    }

    /// <summary>
    /// Sets revoked_at on the family's unrevoked tokens, used ones included, and leaves earlier
    /// times as they are. The caller commits.
    /// </summary>
    private static Task RevokeAsync(StoreTransaction transaction, StoredToken token, DateTimeOffset now, CancellationToken cancellationToken) =>
        transaction.ExecuteAsync(
            "UPDATE refresh_tokens SET revoked_at = @now WHERE family_id = @family AND revoked_at IS NULL;",
            cancellationToken,
            ("@family", token.FamilyId),
            ("@now", now.ToUnixTimeMilliseconds()));

    /// <summary>
    /// Spent is worked out in the query: true once used_at or revoked_at is set. ExpiresAt is in
    /// Unix milliseconds.
    /// </summary>
    private sealed record StoredToken(string FamilyId, string AccountId, long ExpiresAt, bool Spent);
}
