/*
 * Creates guest accounts and reads and updates single account rows in SQLite. CreateGuestAsync
 * writes the account, its first ledger row and its first refresh token in one transaction, then
 * reports the coins to the metrics. The simple updates go through ExecuteAsync, which runs one
 * statement on a connection of its own and tells whether a row matched.
 */
namespace Ludo.GameServer.Store;

public sealed class SqliteAccountStore(SqliteDatabase database, TimeProvider time, Metrics.ServerMetrics? metrics = null) : IAccountStore
{
    /// <summary>
    /// A negative welcome amount throws before anything is opened. Zero is accepted and still
    /// leaves a ledger row with delta 0, so the ledger covers the account from its creation.
    /// </summary>
    public async Task<Account> CreateGuestAsync(string displayName, long welcomeCoins, NewRefreshToken refreshToken, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(welcomeCoins);
        var id = Guid.NewGuid().ToString("N");
        // Read once, so the account, ledger and token rows carry the same creation time.
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        // One commit is one wait for the disk, and a sign-up that fails half-way leaves nothing behind.
        await using var transaction = connection.BeginTransaction(deferred: false);
        // The command has to be given the transaction explicitly: Microsoft.Data.Sqlite refuses to
        // run one without it while the connection has a transaction open. The block disposes the
        // command before the commit.
        await using (var command = connection.CreateCommand())
        {
            command.Transaction = transaction;
            command.CommandText = """
                INSERT INTO accounts (id, kind, display_name, coins, created_at) VALUES ($id, 'guest', $name, $coins, $now);
                INSERT INTO coin_ledger (account_id, delta, balance_after, reason, idempotency_key, created_at)
                VALUES ($id, $coins, $coins, $reason, $reason || ':' || $id, $now);
                INSERT INTO refresh_tokens (token_hash, family_id, account_id, created_at, expires_at)
                VALUES ($hash, $family, $id, $now, $expires);
                """;
            command.Parameters.AddWithValue("$id", id);
            command.Parameters.AddWithValue("$name", displayName);
            command.Parameters.AddWithValue("$coins", welcomeCoins);
            command.Parameters.AddWithValue("$reason", CoinReasons.Welcome);
            command.Parameters.AddWithValue("$now", now);
            command.Parameters.AddWithValue("$hash", refreshToken.Hash);
            command.Parameters.AddWithValue("$family", refreshToken.FamilyId);
            command.Parameters.AddWithValue("$expires", refreshToken.ExpiresAt.ToUnixTimeMilliseconds());
            await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        // Counted only after the commit, so a sign-up that was rolled back does not show up as
        // coins handed out.
        metrics?.LedgerChanged(CoinReasons.Welcome, welcomeCoins);
        return new Account(id, displayName, AccountStatus.Active, "", 0, welcomeCoins);
    }

    /// <summary>
    /// Returns null for an unknown id. Banned and retired accounts are returned like the others,
    /// with their status, so the caller has to look at it.
    /// </summary>
    public async Task<Account?> FindAsync(string id, CancellationToken cancellationToken = default)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT display_name, status, ban_reason, token_generation, coins FROM accounts WHERE id = $id;
            """;
        command.Parameters.AddWithValue("$id", id);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            return null;
        }
        // The column numbers follow the order of the SELECT list, so the two must change together.
        return new Account(id, reader.GetString(0), (AccountStatus)reader.GetInt32(1), reader.GetString(2), reader.GetInt64(3), reader.GetInt64(4));
    }

    /// <summary>
    /// True when the account exists, even if the name is the same as before, because SQLite counts
    /// matched rows; false for an unknown id.
    /// </summary>
    public Task<bool> SetDisplayNameAsync(string id, string displayName, CancellationToken cancellationToken = default) =>
        ExecuteAsync("UPDATE accounts SET display_name = $name WHERE id = $id;", cancellationToken, ("$id", id), ("$name", displayName));

    /// <summary>
    /// Status and ban reason are replaced together, so lifting a ban means passing an empty reason,
    /// not null, as the column is NOT NULL. Refresh tokens are left alone here; RotateAsync revokes
    /// them when one is next used on an inactive account.
    /// </summary>
    public Task SetStatusAsync(string id, AccountStatus status, string banReason, CancellationToken cancellationToken = default) =>
        ExecuteAsync(
            "UPDATE accounts SET status = $status, ban_reason = $reason WHERE id = $id;",
            cancellationToken,
            ("$id", id),
            ("$status", (int)status),
            ("$reason", banReason));

    /// <summary>
    /// The increment happens inside the statement, so two calls at once both count: generation 4
    /// becomes 6, where reading and writing back could end at 5.
    /// </summary>
    public Task RevokeIdTokensAsync(string id, CancellationToken cancellationToken = default) =>
        ExecuteAsync("UPDATE accounts SET token_generation = token_generation + 1 WHERE id = $id;", cancellationToken, ("$id", id));

    /// <summary>
    /// With no explicit transaction, the statement commits by itself. Values are bound as
    /// parameters, so the SQL text holds only their names.
    /// </summary>
    private async Task<bool> ExecuteAsync(string sql, CancellationToken cancellationToken, params (string Name, object Value)[] parameters)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }
        return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) > 0;
    }
}
