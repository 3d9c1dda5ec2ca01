using System.Data;
using Npgsql;

namespace Ludo.GameServer.Store;

/// <summary>
/// A PostgreSQL database. Writers run side by side: each locks the rows of the accounts (and the hand or token)
/// it changes before it reads them, so coin changes of concurrent tables stay exact without one lock for all.
/// </summary>
public sealed class PostgresDatabase(string connectionString) : StoreDatabase, IAsyncDisposable, IDisposable
{
    // A fixed number of the schema's own: every migration takes it, so two servers starting together migrate one after the other.
    private const long MigrationLock = 0x4C75646F;

    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);

    // The weaker row lock that an UPDATE takes itself: it keeps writers out but lets rows that refer to the row be added.
    public override string ForUpdate => " FOR NO KEY UPDATE";

    protected override IReadOnlyList<string> Migrations => PostgresSchemaMigrations.All;

    public override Task<StoreTransaction> BeginWriteAsync(CancellationToken cancellationToken = default) =>
        BeginAsync(IsolationLevel.ReadCommitted, cancellationToken);

    public override Task<StoreTransaction> BeginReadAsync(CancellationToken cancellationToken = default) =>
        BeginAsync(IsolationLevel.RepeatableRead, cancellationToken);

    public ValueTask DisposeAsync() => _source.DisposeAsync();

    public void Dispose() => _source.Dispose();

    protected internal override async Task LockAccountsAsync(StoreTransaction transaction, IReadOnlyList<string> accountIds, CancellationToken cancellationToken)
    {
        if (accountIds.Count == 0)
        {
            return;
        }
        await transaction.ExecuteAsync(
            "SELECT id FROM accounts WHERE id = ANY(@accounts) ORDER BY id FOR NO KEY UPDATE;",
            cancellationToken,
            ("@accounts", accountIds.ToArray())).ConfigureAwait(false);
    }

    protected override async Task PrepareAsync(CancellationToken cancellationToken)
    {
        await using var transaction = await BeginMigrationAsync(cancellationToken).ConfigureAwait(false);
        await transaction.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);", cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
    }

    protected override async Task<StoreTransaction> BeginMigrationAsync(CancellationToken cancellationToken)
    {
        var transaction = await BeginAsync(IsolationLevel.ReadCommitted, cancellationToken).ConfigureAwait(false);
        try
        {
            await transaction.ExecuteAsync("SELECT pg_advisory_xact_lock(@lock);", cancellationToken, ("@lock", MigrationLock)).ConfigureAwait(false);
            return transaction;
        }
        catch
        {
            await transaction.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private async Task<StoreTransaction> BeginAsync(IsolationLevel isolation, CancellationToken cancellationToken)
    {
        var connection = await _source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            return new StoreTransaction(this, connection, await connection.BeginTransactionAsync(isolation, cancellationToken).ConfigureAwait(false));
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }
}
