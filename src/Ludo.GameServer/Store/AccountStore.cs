/*
 * Creates guest accounts and reads and updates single account rows, going to the database on each
 * call with nothing cached. Creation writes through NewAccountRows in one transaction, lookups use
 * a read transaction, and the updates are one statement each. An update for an unknown id changes
 * nothing and does not throw.
 */
namespace Ludo.GameServer.Store;

public sealed class AccountStore(StoreDatabase database, TimeProvider time, Metrics.ServerMetrics? metrics = null) : IAccountStore
{
    public async Task<Account> CreateGuestAsync(string displayName, long welcomeCoins, NewRefreshToken refreshToken, CancellationToken cancellationToken = default)
    {
        // One commit is one wait for the disk, and a sign-up that fails half-way leaves nothing behind.
        await using var transaction = await database.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        var account = await NewAccountRows.InsertAsync(
            transaction,
            NewAccountRows.GuestKind,
            displayName,
            welcomeCoins,
            refreshToken,
            time.GetUtcNow().ToUnixTimeMilliseconds(),
            cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        metrics?.LedgerChanged(CoinReasons.Welcome, welcomeCoins);
        return account;
    }

    /// <summary>
    /// Does not filter by status: a banned, blocked or retired account comes back too, and the
    /// caller has to look at Status. Null means only that the id is unknown.
    /// </summary>
    public async Task<Account?> FindAsync(string id, CancellationToken cancellationToken = default)
    {
        await using var transaction = await database.BeginReadAsync(cancellationToken).ConfigureAwait(false);
        await using var command = transaction.Command(
            "SELECT display_name, status, ban_reason, token_generation, coins FROM accounts WHERE id = @id;",
            ("@id", id));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            return null;
        }
        return new Account(id, reader.GetString(0), (AccountStatus)reader.GetInt32(1), reader.GetString(2), reader.GetInt64(3), reader.GetInt64(4));
    }

    /// <summary>
    /// False means that no account has this id.
    /// </summary>
    public async Task<bool> SetDisplayNameAsync(string id, string displayName, CancellationToken cancellationToken = default) =>
        await database.ExecuteAsync("UPDATE accounts SET display_name = @name WHERE id = @id;", cancellationToken, ("@id", id), ("@name", displayName)).ConfigureAwait(false) > 0;

    /// <summary>
    /// Writes both columns each time, so the reason given here replaces the stored one.
    /// </summary>
    public Task SetStatusAsync(string id, AccountStatus status, string banReason, CancellationToken cancellationToken = default) =>
        database.ExecuteAsync(
            "UPDATE accounts SET status = @status, ban_reason = @reason WHERE id = @id;",
            cancellationToken,
            ("@id", id),
            ("@status", (int)status),
            ("@reason", banReason));

    /// <summary>
    /// The database does the increment, so two calls at once raise it by two. Going from 4 to 5
    /// makes ID tokens of generation 4 refused; refresh tokens are not touched.
    /// </summary>
    public Task RevokeIdTokensAsync(string id, CancellationToken cancellationToken = default) =>
        database.ExecuteAsync("UPDATE accounts SET token_generation = token_generation + 1 WHERE id = @id;", cancellationToken, ("@id", id));
}
