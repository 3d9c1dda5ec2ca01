namespace Ludo.GameServer.Store;

/// <summary>
/// The database the stores run on, SQLite or PostgreSQL. The stores' SQL is shared and written for both; what
/// differs between the two (how a write keeps others out, the schema's own words) each dialect says here.
/// </summary>
public abstract class StoreDatabase
{
    /// <summary>
    /// Appended to a SELECT that reads rows the transaction then changes. Empty on SQLite, whose write transaction
    /// already holds the whole file; on PostgreSQL it locks the rows read until the commit.
    /// </summary>
    public abstract string ForUpdate { get; }

    /// <summary>The schema as a list of steps, in the same order on every dialect: step n makes the same change on each.</summary>
    protected abstract IReadOnlyList<string> Migrations { get; }

    /// <summary>
    /// Starts a transaction that changes coins or anything read with them. It sees the newest committed rows; the
    /// rows it changes are kept from other writers by <see cref="StoreTransaction.LockAccountsAsync"/> and
    /// <see cref="ForUpdate"/> (PostgreSQL) or by the write lock on the whole file (SQLite).
    /// </summary>
    public abstract Task<StoreTransaction> BeginWriteAsync(CancellationToken cancellationToken = default);

    /// <summary>Starts a transaction that only reads, every statement of it from the same moment.</summary>
    public abstract Task<StoreTransaction> BeginReadAsync(CancellationToken cancellationToken = default);

    /// <summary>Creates the schema in a new database and applies the steps an older one lacks, each in its own transaction.</summary>
    public async Task MigrateAsync(CancellationToken cancellationToken = default)
    {
        await PrepareAsync(cancellationToken).ConfigureAwait(false);
        for (var version = 1; version <= Migrations.Count; version++)
        {
            await using var transaction = await BeginMigrationAsync(cancellationToken).ConfigureAwait(false);
            // Read again inside the transaction: a second server starting on the same database waits here and then skips the step.
            var current = StoreTransaction.ToInt64(await transaction.ScalarAsync("SELECT MAX(version) FROM schema_version;", cancellationToken).ConfigureAwait(false)) ?? 0;
            if (current >= version)
            {
                continue;
            }
            await transaction.ExecuteAsync(Migrations[version - 1], cancellationToken).ConfigureAwait(false);
            await transaction.ExecuteAsync(
                "DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES (@version);",
                cancellationToken,
                ("@version", version)).ConfigureAwait(false);
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>Runs one statement in a transaction of its own.</summary>
    /// <returns>The number of rows it changed.</returns>
    public async Task<int> ExecuteAsync(string sql, CancellationToken cancellationToken, params (string Name, object Value)[] parameters)
    {
        await using var transaction = await BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        var changed = await transaction.ExecuteAsync(sql, cancellationToken, parameters).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return changed;
    }

    /// <summary>Locks the rows of these accounts until the commit, on dialects that lock rows; see <see cref="StoreTransaction.LockAccountsAsync"/>.</summary>
    protected internal abstract Task LockAccountsAsync(StoreTransaction transaction, IReadOnlyList<string> accountIds, CancellationToken cancellationToken);

    /// <summary>Makes sure the table of the schema's version exists, and sets whatever the database keeps for good.</summary>
    protected abstract Task PrepareAsync(CancellationToken cancellationToken);

    /// <summary>A transaction for one step of the schema that keeps every other migration out until it ends.</summary>
    protected abstract Task<StoreTransaction> BeginMigrationAsync(CancellationToken cancellationToken);
}
