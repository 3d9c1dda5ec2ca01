/*
 * Sets up a store of the chosen kind, creates the accounts, and lets the writers run until the
 * time is up. Each writer keeps its own latency list, while the sums of applied changes are shared
 * per account. Afterwards the stored balances are compared with those sums, and a mismatch makes
 * the exit code 1. The temporary folder is removed on the way out, also after a failure.
 */
using System.Diagnostics;
using System.Globalization;
using Ludo.GameServer.Store;
using Ludo.Testing.Postgres;

// Usage: Ludo.StoreBench [sqlite|postgres] [writers] [accounts] [seconds]
// Writers in a closed loop each apply coin changes of +1 and -1 with keys of their own to the accounts in turn; with
// one account every writer contends for the same row. At the end the balances must be exactly what was applied.
var provider = args.Length > 0 ? args[0] : "sqlite";
var writers = Argument(1, 16, 1, 256);
var accountCount = Argument(2, 1, 1, 10_000);
var seconds = Argument(3, 5, 1, 60);
const long StartingCoins = 1_000_000;

var folder = Directory.CreateTempSubdirectory("ludo-store-bench-").FullName;
try
{
    StoreDatabase database = provider switch
    {
        "sqlite" => new SqliteDatabase(Path.Combine(folder, "ludo.db")),
        "postgres" => new PostgresDatabase(await (await PostgresServer.ForProcessAsync()).CreateDatabaseAsync()),
        _ => throw new ArgumentException($"Unknown provider {provider}: sqlite or postgres."),
    };
    await database.MigrateAsync();
    var accounts = new AccountStore(database, TimeProvider.System);
    var ledger = new CoinLedger(database, TimeProvider.System);
    var ids = new string[accountCount];
    for (var i = 0; i < accountCount; i++)
    {
        // Each guest needs a refresh token of its own, so a fresh GUID is used.
        ids[i] = (await accounts.CreateGuestAsync("Bench", StartingCoins, new NewRefreshToken(Guid.NewGuid().ToString("N"), "bench", DateTimeOffset.MaxValue))).Id;
    }

    var applied = new long[accountCount];
    var latencies = new List<double>[writers];
    var watch = Stopwatch.StartNew();
    var until = TimeSpan.FromSeconds(seconds);
    await Task.WhenAll(Enumerable.Range(0, writers).Select(writer => Task.Run(async () =>
    {
        // The list belongs to this writer alone, so adding to it needs no lock.
        var mine = latencies[writer] = [];
        for (var n = 0; watch.Elapsed < until; n++)
        {
            // Writers start at different accounts and step through them: with 4 accounts, writer 3
            // goes 3, 0, 1, 2.
            var account = (writer + n) % accountCount;
            // Alternating signs keep each writer's net change at 0 or 1 when all its changes
            // apply, so balances stay near the start.
            var delta = n % 2 == 0 ? 1 : -1;
            var started = Stopwatch.GetTimestamp();
            // Writer and step together make the key unique within the run, so no change repeats
            // another's key.
            var change = await ledger.ApplyAsync(ids[account], delta, "bench", $"bench:{writer}:{n}");
            mine.Add(Stopwatch.GetElapsedTime(started).TotalMicroseconds);
            // Only changes the store reports as applied count towards the expected balance.
            // Several writers may hit one account, hence the interlocked add.
            if (change.Result == CoinChangeResult.Applied)
            {
                Interlocked.Add(ref applied[account], delta);
            }
        }
    })));
    var elapsed = watch.Elapsed;

    // Taken after all writers have finished; the percentiles below need ascending order.
    var sorted = latencies.SelectMany(list => list).Order().ToArray();
    var wrong = 0;
    for (var i = 0; i < accountCount; i++)
    {
        wrong += (await accounts.FindAsync(ids[i]))!.Coins == StartingCoins + applied[i] ? 0 : 1;
    }
    Console.WriteLine($"{provider}: {writers} writers on {accountCount} account(s) for {elapsed.TotalSeconds:0.0} s");
    Console.WriteLine($"coin changes: {sorted.Length / elapsed.TotalSeconds:0} per second ({sorted.Length} in all)");
    Console.WriteLine($"latency: p50 {Percentile(0.50):0} us, p99 {Percentile(0.99):0} us");
    Console.WriteLine($"balances off from the changes applied: {wrong} of {accountCount}");
    // Disposed while the folder still exists, as the finally block deletes it.
    if (database is IAsyncDisposable disposable)
    {
        await disposable.DisposeAsync();
    }
    return wrong == 0 ? 0 : 1;

    double Percentile(double fraction) => sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))];
}
finally
{
    // Pooled connections can keep the database file open, which would stop the folder from being
    // deleted on Windows.
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    Directory.Delete(folder, recursive: true);
}

// Values outside the range are pulled to its nearest end: 500 writers become 256.
int Argument(int index, int fallback, int least, int most) =>
    Math.Clamp(args.Length > index ? int.Parse(args[index], CultureInfo.InvariantCulture) : fallback, least, most);
