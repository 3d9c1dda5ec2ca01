/*
 * Hosts a two-silo Orleans cluster inside the test process and gives tests direct access to the
 * stores behind it. StartAsync prepares both databases, passes their locations to the silos as
 * configuration and deploys the cluster; SiloSetup then registers the services in each silo. Tests
 * reach grains through Node, and use the account and balance helpers to set up and check coins.
 * The stores here and those in the silos open the same SQLite file, so what one side commits the
 * other can read. DisposeAsync stops the cluster before it removes the folder.
 */
using Ludo.GameServer.Cluster.Grains;
using Ludo.GameServer.Cluster.Postgres;
using Ludo.GameServer.Economy;
using Ludo.GameServer.Metrics;
using Ludo.GameServer.Store;
using Ludo.GameServer.Table;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Ludo.Testing.Postgres;
using Npgsql;
using Orleans.Storage;
using Orleans.TestingHost;

namespace Ludo.GameServer.Cluster.Tests;

/// <summary>Two in-process silos over one SQLite store (the ledger), with membership and grain state in a PostgreSQL of the test's own.</summary>
public sealed class ClusterSilos : IAsyncDisposable
{
    /// <summary>
    /// SiloSetup is named only by its type and cannot be handed values, so the two locations travel
    /// as builder properties and are read back from configuration under these keys.
    /// </summary>
    private const string DatabaseKey = "LudoDatabase";
    private const string ClusterDatabaseKey = "ClusterDatabase";
    private readonly string _folder;

    /// <summary>
    /// Private because the cluster must already be deployed; StartAsync is the way to get an
    /// instance.
    /// </summary>
    private ClusterSilos(TestCluster cluster, string folder, SqliteDatabase database, string clusterDatabase)
    {
        Cluster = cluster;
        ClusterDatabase = clusterDatabase;
        _folder = folder;
        Database = database;
        Accounts = new AccountStore(database, TimeProvider.System);
        Pots = new HandPots(database, TimeProvider.System);
    }

    public TestCluster Cluster { get; }

    /// <summary>The connection string of the cluster's PostgreSQL database: members and grain state.</summary>
    public string ClusterDatabase { get; }

    public SqliteDatabase Database { get; }

    public AccountStore Accounts { get; }

    public IHandPots Pots { get; }

    public static async Task<ClusterSilos> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("ludo-cluster-").FullName;
        var path = Path.Combine(folder, "ludo.db");
        var database = new SqliteDatabase(path);
        // Both schemas must exist before the cluster is deployed, since the silos use these tables
        // from their start.
        await database.MigrateAsync();
        var postgres = await PostgresServer.ForProcessAsync();
        var clusterDatabase = await postgres.CreateDatabaseAsync();
        // This data source serves only to create the schema; each silo opens its own later.
        await using (var source = NpgsqlDataSource.Create(clusterDatabase))
        {
            await ClusterSchema.EnsureAsync(source);
        }
        var builder = new TestClusterBuilder(2);
        builder.Properties[DatabaseKey] = path;
        builder.Properties[ClusterDatabaseKey] = clusterDatabase;
        builder.AddSiloBuilderConfigurator<SiloSetup>();
        var cluster = builder.Build();
        await cluster.DeployAsync();
        return new ClusterSilos(cluster, folder, database, clusterDatabase);
    }

    /// <summary>A node of the test: a silo's grain factory and an audience made there, as a gateway on that silo would have.</summary>
    public TestNode Node(int silo)
    {
        // The cast holds because the test cluster runs its silos in this process, which is what
        // makes their service provider reachable. The index must be 0 or 1.
        var handle = (InProcessSiloHandle)Cluster.Silos[silo];
        return new TestNode($"node-{silo}", handle.SiloHost.Services.GetRequiredService<IGrainFactory>());
    }

    public async Task<string> AccountAsync(long coins)
    {
        // Random values keep the tokens of different accounts apart, and the latest possible date
        // keeps them from expiring during a test.
        var token = new NewRefreshToken(Guid.NewGuid().ToString("N"), Guid.NewGuid().ToString("N"), DateTimeOffset.MaxValue);
        return (await Accounts.CreateGuestAsync("Player", coins, token)).Id;
    }

    /// <summary>
    /// The account must exist; an unknown id fails here instead of giving a balance of zero.
    /// </summary>
    public async Task<long> BalanceAsync(string accountId) => (await Accounts.FindAsync(accountId))!.Coins;

    /// <summary>How many rows of grain state named <paramref name="stateName"/> ("table", "room", "session") the cluster's database holds.</summary>
    public async Task<long> StateRowsAsync(string stateName)
    {
        await using var source = NpgsqlDataSource.Create(ClusterDatabase);
        await using var command = source.CreateCommand("SELECT count(*) FROM ludo_grain_state WHERE state_name = $1");
        command.Parameters.AddWithValue(stateName);
        // PostgreSQL returns count as a 64-bit integer, so the cast must be to long; a name
        // without rows gives 0.
        return (long)(await command.ExecuteScalarAsync())!;
    }

    public async ValueTask DisposeAsync()
    {
        await Cluster.StopAllSilosAsync();
        await Cluster.DisposeAsync();
        // Pooled connections can keep the database file open after use, which may block deleting
        // the folder on some systems. The silos must have stopped by now, or they could open it
        // again.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private sealed class SiloSetup : IHostConfigurator
    {
        public void Configure(IHostBuilder hostBuilder) => hostBuilder.ConfigureServices((context, services) =>
        {
            // Runs once for each silo, so every silo has its own database object over the shared
            // file, as separate nodes would.
            var database = new SqliteDatabase(context.Configuration[DatabaseKey]!);
            services.AddSingleton(TimeProvider.System);
            services.AddMetrics();
            services.AddSingleton<ServerMetrics>();
            services.AddSingleton<IHandPots>(new HandPots(database, TimeProvider.System));
            services.AddSingleton<IPlayRecorder>(new EconomyStore(database, TimeProvider.System));
            // A countdown of one second keeps tests that wait for a table to start short.
            services.Configure<TableOptions>(options => options.CountDown = TimeSpan.FromSeconds(1));
            services.AddSingleton(NpgsqlDataSource.Create(context.Configuration[ClusterDatabaseKey]!));
            // Registered under the storage name, because Orleans resolves grain storage by key.
            services.AddKeyedSingleton<IGrainStorage, PostgresGrainStorage>(ClusterStorage.Name);
            services.AddSingleton<IMembershipTable, PostgresMembershipTable>();
            services.AddSingleton<IOutgoingGrainCallFilter, SlowLeaves>();
        });
    }
}
