using Ludo.GameServer.Store;
using Ludo.Testing.Postgres;
using Microsoft.Data.Sqlite;

namespace Ludo.GameServer.Tests.Store;

/// <summary>
/// One kind of database the store runs on, for the tests that run the same on each: a fresh, empty database for a
/// test, alone or under a whole server. SQLite is a real file in a temp folder; PostgreSQL is this test process's
/// own server, a new database on it each time.
/// </summary>
public abstract class StoreBackend
{
    public static readonly StoreBackend Sqlite = new SqliteBackend();

    public static readonly StoreBackend Postgres = new PostgresBackend();

    /// <summary>A database of this kind that nothing else uses, migrated unless asked not to; disposing it lets go of the database.</summary>
    public abstract Task<TestDatabase> CreateAsync(bool migrated = true);

    /// <summary>Adds to a <see cref="Testing.Server.RunningServer"/>'s settings what puts it on a fresh database of this kind.</summary>
    public abstract Task<Dictionary<string, string?>> ServerSettingsAsync(Dictionary<string, string?>? settings = null);

    private sealed class SqliteBackend : StoreBackend
    {
        public override async Task<TestDatabase> CreateAsync(bool migrated = true)
        {
            var folder = Directory.CreateTempSubdirectory("ludo-store-").FullName;
            var database = new SqliteDatabase(Path.Combine(folder, "ludo.db"));
            if (migrated)
            {
                await database.MigrateAsync();
            }
            return new TestDatabase(database, () =>
            {
                SqliteConnection.ClearAllPools();
                Directory.Delete(folder, recursive: true);
                return ValueTask.CompletedTask;
            });
        }

        // The server makes its SQLite file in a temp folder of its own.
        public override Task<Dictionary<string, string?>> ServerSettingsAsync(Dictionary<string, string?>? settings = null) =>
            Task.FromResult(settings ?? []);
    }

    private sealed class PostgresBackend : StoreBackend
    {
        public override async Task<TestDatabase> CreateAsync(bool migrated = true)
        {
            var server = await PostgresServer.ForProcessAsync();
            var database = new PostgresDatabase(await server.CreateDatabaseAsync());
            if (migrated)
            {
                await database.MigrateAsync();
            }
            return new TestDatabase(database, database.DisposeAsync);
        }

        public override async Task<Dictionary<string, string?>> ServerSettingsAsync(Dictionary<string, string?>? settings = null)
        {
            var server = await PostgresServer.ForProcessAsync();
            settings ??= [];
            settings["Store:Provider"] = "Postgres";
            settings["Store:ConnectionString"] = await server.CreateDatabaseAsync();
            return settings;
        }
    }
}

/// <summary>A database made for one test; see <see cref="StoreBackend.CreateAsync"/>.</summary>
public sealed class TestDatabase(StoreDatabase database, Func<ValueTask> release) : IAsyncDisposable
{
    public StoreDatabase Database { get; } = database;

    /// <summary>A whole number the query reads, for a test's look at rows no store call shows.</summary>
    public async Task<long> Int64Async(string sql, params (string Name, object Value)[] parameters)
    {
        await using var transaction = await Database.BeginReadAsync();
        return (await transaction.Int64Async(sql, CancellationToken.None, parameters))!.Value;
    }

    public ValueTask DisposeAsync() => release();
}
