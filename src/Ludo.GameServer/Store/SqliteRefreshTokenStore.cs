/*
 * Rotates and revokes refresh tokens, which are stored by hash and grouped into families that
 * share one account. A rotation marks the presented token used and inserts its successor in the
 * same family, so the chain stays traceable. Presenting a used or revoked token again revokes the
 * whole family, successors included. Both public methods look the token up and change it inside
 * one immediate transaction on their own connection, and any return before the commit rolls back.
 * The private helpers run in the caller's transaction and leave the commit to it.
 */
using Microsoft.Data.Sqlite;

namespace Ludo.GameServer.Store;

public sealed class SqliteRefreshTokenStore(SqliteDatabase database, TimeProvider time) : IRefreshTokenStore
{
    /// <summary>
    /// The outcome is decided in a fixed order: unknown, reused, expired, rotated. Only an unknown
    /// hash gives no account id.
    /// </summary>
    public async Task<RefreshOutcome> RotateAsync(string tokenHash, string nextHash, DateTimeOffset now, DateTimeOffset nextExpiresAt, CancellationToken cancellationToken = default)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        // An immediate transaction takes the write lock first, so two uses of one token cannot both see it unspent.
        await using var transaction = connection.BeginTransaction(deferred: false);
        string familyId;
        string accountId;
        long expiresAt;
        bool spent;
        // The block disposes the reader and its command before the same connection goes on to run
        // the updates.
        await using (var find = connection.CreateCommand())
        {
            find.Transaction = transaction;
            find.CommandText = """
                SELECT family_id, account_id, expires_at, used_at IS NOT NULL OR revoked_at IS NOT NULL
                FROM refresh_tokens WHERE token_hash = $hash;
                """;
            find.Parameters.AddWithValue("$hash", tokenHash);
            await using var reader = await find.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            {
                return new RefreshOutcome(RefreshResult.Unknown, null);
            }
            familyId = reader.GetString(0);
            accountId = reader.GetString(1);
            expiresAt = reader.GetInt64(2);
            // SQLite yields the OR of the two NULL tests as 0 or 1, so a token counts as spent
            // once either used_at or revoked_at is set.
            spent = reader.GetBoolean(3);
        }
        // Tested before expiry, so replaying a spent token revokes its family even when that token
        // has also expired.
        if (spent)
        {
            await RevokeAsync(connection, transaction, familyId, now, cancellationToken).ConfigureAwait(false);
            // This refusal has to commit, unlike the others: returning without it would roll the
            // revocation back and leave the family's newer tokens usable.
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            return new RefreshOutcome(RefreshResult.Reused, accountId);
        }
        // The expiry moment itself is already too late: with expires_at 1000, a now of 999 ms
        // rotates and a now of 1000 ms is refused. Nothing has been written by then, so no commit
        // is needed.
        if (expiresAt <= now.ToUnixTimeMilliseconds())
        {
            return new RefreshOutcome(RefreshResult.Expired, accountId);
        }
        await using (var spend = connection.CreateCommand())
        {
            spend.Transaction = transaction;
            spend.CommandText = "UPDATE refresh_tokens SET used_at = $now WHERE token_hash = $hash;";
            spend.Parameters.AddWithValue("$hash", tokenHash);
            spend.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
            await spend.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        // The successor inherits the family id, which is how a later replay of any older token
        // reaches it. Spending and inserting commit together, so a failed insert leaves the old
        // token unspent.
        await InsertAsync(connection, transaction, nextHash, familyId, accountId, nextExpiresAt, cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return new RefreshOutcome(RefreshResult.Rotated, accountId);
    }

    /// <summary>
    /// Revokes the family of the given token whatever that token's own state, expired and spent
    /// ones included. Returns the account id even if everything was revoked before, and null only
    /// when the hash is unknown.
    /// </summary>
    public async Task<string?> RevokeFamilyAsync(string tokenHash, DateTimeOffset now, CancellationToken cancellationToken = default)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginTransaction(deferred: false);
        string familyId;
        string accountId;
        await using (var find = connection.CreateCommand())
        {
            find.Transaction = transaction;
            find.CommandText = "SELECT family_id, account_id FROM refresh_tokens WHERE token_hash = $hash;";
            find.Parameters.AddWithValue("$hash", tokenHash);
            await using var reader = await find.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            {
                return null;
            }
            familyId = reader.GetString(0);
            accountId = reader.GetString(1);
        }
        await RevokeAsync(connection, transaction, familyId, now, cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return accountId;
    }

    private static async Task RevokeAsync(SqliteConnection connection, SqliteTransaction transaction, string familyId, DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using var revoke = connection.CreateCommand();
        revoke.Transaction = transaction;
        // The NULL test keeps the time of the first revocation when a family is revoked again.
        revoke.CommandText = "UPDATE refresh_tokens SET revoked_at = $now WHERE family_id = $family AND revoked_at IS NULL;";
        revoke.Parameters.AddWithValue("$family", familyId);
        revoke.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
        await revoke.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    private async Task InsertAsync(
        SqliteConnection connection,
        SqliteTransaction transaction,
        string tokenHash,
        string familyId,
        string accountId,
        DateTimeOffset expiresAt,
        CancellationToken cancellationToken)
    {
        await using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = """
            INSERT INTO refresh_tokens (token_hash, family_id, account_id, created_at, expires_at)
            VALUES ($hash, $family, $account, $created, $expires);
            """;
        insert.Parameters.AddWithValue("$hash", tokenHash);
        insert.Parameters.AddWithValue("$family", familyId);
        insert.Parameters.AddWithValue("$account", accountId);
        // The creation time comes from the injected clock, whereas used_at and revoked_at take the
        // caller's now.
        insert.Parameters.AddWithValue("$created", time.GetUtcNow().ToUnixTimeMilliseconds());
        insert.Parameters.AddWithValue("$expires", expiresAt.ToUnixTimeMilliseconds());
        await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }
}
