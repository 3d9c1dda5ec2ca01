using Microsoft.Data.Sqlite;

namespace Ludo.GameServer.Store;

/// <summary>The SQLite file: opens connections with the settings every one of them needs, and brings the schema up to date.</summary>
public sealed class SqliteDatabase : StoreDatabase
{
    private readonly string _connectionString;

    // SQLite lets one writer in at a time, and a writer kept out waits in SQLite's busy loop holding its thread:
    // a burst of tables starting together would take the whole thread pool. Waiting here holds no thread.
    private readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteDatabase(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null)
        {
            Directory.CreateDirectory(directory);
        }
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    // The write transaction holds the whole file, so no row needs a lock of its own.
    public override string ForUpdate => "";

    protected override IReadOnlyList<string> Migrations => SchemaMigrations.All;

    public async Task<SqliteConnection> OpenAsync(CancellationToken cancellationToken = default)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        // These two hold per connection, so every pooled connection gets them again.
        await ExecuteAsync(connection, "PRAGMA synchronous = FULL; PRAGMA foreign_keys = ON;", cancellationToken).ConfigureAwait(false);
        return connection;
    }

    /// <remarks>
    /// An IMMEDIATE transaction takes the write lock before it reads, so two writers read the state one after the
    /// other: a retry racing the first try waits and then sees its result instead of acting on the same old state.
    /// </remarks>
    public override async Task<StoreTransaction> BeginWriteAsync(CancellationToken cancellationToken = default)
    {
        await _writer.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
            return new StoreTransaction(this, connection, connection.BeginTransaction(deferred: false), new WriteTurn(_writer));
        }
        catch
        {
            _writer.Release();
            throw;
        }
    }

    public override async Task<StoreTransaction> BeginReadAsync(CancellationToken cancellationToken = default)
    {
        var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        return new StoreTransaction(this, connection, connection.BeginTransaction(deferred: true));
    }

    protected internal override Task LockAccountsAsync(StoreTransaction transaction, IReadOnlyList<string> accountIds, CancellationToken cancellationToken) =>
        Task.CompletedTask;

    protected override async Task PrepareAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await ExecuteAsync(connection, "PRAGMA journal_mode = WAL;", cancellationToken).ConfigureAwait(false);
        await ExecuteAsync(connection, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);", cancellationToken).ConfigureAwait(false);
    }

    protected override Task<StoreTransaction> BeginMigrationAsync(CancellationToken cancellationToken) => BeginWriteAsync(cancellationToken);

    private static async Task ExecuteAsync(SqliteConnection connection, string sql, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>One writer's turn at the file, given back when its transaction ends.</summary>
    private sealed class WriteTurn(SemaphoreSlim writer) : IDisposable
    {
        public void Dispose() => writer.Release();
    }
}
