/*
 * Holds the account store, coin ledger and schema migrations to the same rules on SQLite and
 * PostgreSQL. The abstract class has the tests, and the two sealed classes at the end hand it a
 * backend, so each test runs once per database. One test goes through a running server; the others
 * build the stores directly on a fresh database. Several start work in parallel on purpose, to
 * show that keys, balances and migrations hold when calls race.
 */
using System.Data.Common;
using Ludo.GameServer.Store;
using Ludo.GameServer.Tests.Store;
using Ludo.Testing.Server;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.GameServer.Tests;

/// <summary>The accounts and the coin ledger, the same tests on every database the store runs on.</summary>
public abstract class StoreTests(StoreBackend backend)
{
    [Fact]
    public async Task Coin_changes_apply_once_per_key_never_go_below_zero_and_leave_one_ledger_row_each()
    {
        await using var server = await RunningServer.StartAsync(await backend.ServerSettingsAsync());
        var account = await server.SignUpGuestAsync();
        var ledger = server.App.Services.GetRequiredService<ICoinLedger>();

        // The account starts with 1000 welcome coins. The win makes 1250, the same key again
        // changes nothing, -5000 is refused whole rather than cut to fit, and -1250 lands exactly
        // on zero, which is allowed.
        var won = await ledger.ApplyAsync(account.UserId, 250, "table win", "hand:1:seat:0");
        var again = await ledger.ApplyAsync(account.UserId, 250, "table win", "hand:1:seat:0");
        var tooMuch = await ledger.ApplyAsync(account.UserId, -5000, "entry fee", "hand:2:seat:0");
        var fee = await ledger.ApplyAsync(account.UserId, -1250, "entry fee", "hand:3:seat:0");

        Assert.Equal((CoinChangeResult.Applied, 1250L), (won.Result, won.Balance));
        Assert.Equal((CoinChangeResult.AlreadyApplied, 1250L), (again.Result, again.Balance));
        Assert.Equal((CoinChangeResult.Insufficient, 1250L), (tooMuch.Result, tooMuch.Balance));
        Assert.Equal((CoinChangeResult.Applied, 0L), (fee.Result, fee.Balance));
        var database = server.App.Services.GetRequiredService<StoreDatabase>();
        await using var transaction = await database.BeginWriteAsync();
        await using (var command = transaction.Command("SELECT COUNT(*), CAST(SUM(delta) AS BIGINT) FROM coin_ledger WHERE account_id = @id;", ("@id", account.UserId)))
        await using (var reader = await command.ExecuteReaderAsync())
        {
            await reader.ReadAsync();
            // Three rows: the welcome 1000, +250 and -1250, with a sum of 0. The repeated and the
            // refused change leave no row.
            Assert.Equal((3L, 0L), (reader.GetInt64(0), reader.GetInt64(1)));
        }
        // The database itself must refuse to delete ledger rows. This comes last because
        // PostgreSQL accepts no further queries in a transaction after a failed statement.
        await Assert.ThrowsAnyAsync<DbException>(() => transaction.ExecuteAsync("DELETE FROM coin_ledger WHERE account_id = @id;", CancellationToken.None, ("@id", account.UserId)));
    }

    [Theory]
    [InlineData("guest")]
    [InlineData("provider")]
    public async Task A_new_account_stores_its_row_welcome_coins_and_refresh_token_together_or_nothing(string kind)
    {
        await using var store = await backend.CreateAsync();
        var accounts = new AccountStore(store.Database, TimeProvider.System);
        var links = new AccountLinkStore(store.Database, TimeProvider.System);
        // Both accounts are given this one token, so its hash is stored already when the second is
        // created, and that creation fails.
        var token = new NewRefreshToken("same-hash", "family", DateTimeOffset.UtcNow.AddDays(1));
        async Task<Account?> CreateAsync(string name, string subject) => kind == "guest"
            ? await accounts.CreateGuestAsync(name, 1000, token)
            : await links.CreateLinkedAsync(name, 1000, new ProviderLink("apple.com", "https://provider.test", subject), token);

        var first = (await CreateAsync("Asha", "first"))!;
        // The second one breaks on its refresh token, the last of its three rows.
        await Assert.ThrowsAnyAsync<DbException>(() => CreateAsync("Ravi", "second"));

        // The counts of one below show that the failed creation left no account, welcome coins or
        // token behind, although those first rows had been written before the break.
        Assert.Equal(1000, (await accounts.FindAsync(first.Id))!.Coins);
        Assert.Equal(1, await store.Int64Async("SELECT COUNT(*) FROM accounts;"));
        Assert.Equal(1, await store.Int64Async("SELECT COUNT(*) FROM accounts WHERE id = @id AND kind = @kind;", ("@id", first.Id), ("@kind", kind)));
        Assert.Equal(1, await store.Int64Async("SELECT COUNT(*) FROM coin_ledger WHERE reason = 'welcome' AND delta = 1000;"));
        Assert.Equal(1, await store.Int64Async("SELECT COUNT(*) FROM refresh_tokens WHERE account_id = @id;", ("@id", first.Id)));
        // Only a provider account has an identity row, and the failed second one must not have
        // left its own.
        Assert.Equal(kind == "guest" ? 0 : 1, await store.Int64Async("SELECT COUNT(*) FROM account_identities;"));
    }

    [Fact]
    public async Task Coin_changes_of_one_account_made_at_once_lose_none_and_keep_the_ledger_a_chain()
    {
        await using var store = await backend.CreateAsync();
        var accounts = new AccountStore(store.Database, TimeProvider.System);
        var ledger = new CoinLedger(store.Database, TimeProvider.System);
        var account = (await accounts.CreateGuestAsync("Asha", 10_000, NewToken())).Id;
        const int Changes = 200;
        const int Writers = 16;

        // Writers side by side, as tables are; each sends every change of its share twice at once, as a client's
        // retry would, so the key must win over the race as well as the lock.
        var shares = await Task.WhenAll(Enumerable.Range(0, Writers).Select(writer => Task.Run(async () =>
        {
            var mine = new List<CoinChange>();
            // Stepping by the number of writers splits the changes without overlap: writer 0 takes
            // 0, 16, ... 192 and writer 15 takes 15, 31, ... 191.
            for (var change = writer; change < Changes; change += Writers)
            {
                var key = $"change:{change}";
                var delta = change % 2 == 0 ? 7 : -11;
                // Which of the two calls wins is open, so the test counts results over all writers
                // instead of expecting an order within the pair.
                mine.AddRange(await Task.WhenAll(ledger.ApplyAsync(account, delta, "test", key), ledger.ApplyAsync(account, delta, "test", key)));
            }
            return mine;
        })));
        var results = shares.SelectMany(share => share).ToList();

        Assert.Equal(Changes, results.Count(result => result.Result == CoinChangeResult.Applied));
        Assert.Equal(Changes, results.Count(result => result.Result == CoinChangeResult.AlreadyApplied));
        // 100 even changes of +7 and 100 odd ones of -11 give 10,000 + 700 - 1,100 = 9,600. All
        // the withdrawals together take 1,100, so none can be refused for lack of coins.
        const long Expected = 10_000 + (Changes / 2 * 7) - (Changes / 2 * 11);
        Assert.Equal(Expected, (await accounts.FindAsync(account))!.Coins);
        // The extra row is the welcome coins.
        Assert.Equal(Changes + 1, await store.Int64Async("SELECT COUNT(*) FROM coin_ledger WHERE account_id = @id;", ("@id", account)));
        // Each row's balance is the one before it plus its change: no two changes read the same balance.
        Assert.Equal(0, await store.Int64Async(
            """
            SELECT COUNT(*) FROM (
                SELECT balance_after - delta - LAG(balance_after) OVER (ORDER BY id) AS gap FROM coin_ledger WHERE account_id = @id
            ) chain WHERE gap <> 0;
            """,
            ("@id", account)));
    }

    [Fact]
    public async Task Withdrawals_made_at_once_take_no_more_than_the_balance_holds()
    {
        await using var store = await backend.CreateAsync();
        var accounts = new AccountStore(store.Database, TimeProvider.System);
        var ledger = new CoinLedger(store.Database, TimeProvider.System);
        var account = (await accounts.CreateGuestAsync("Asha", 1000, NewToken())).Id;

        // Forty withdrawals of 100 compete for 1000 coins, so exactly ten fit. Each has its own
        // key, so none can be answered as a repeat.
        var results = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Task.Run(() => ledger.ApplyAsync(account, -100, "test", $"fee:{i}"))));

        Assert.Equal(10, results.Count(result => result.Result == CoinChangeResult.Applied));
        Assert.Equal(30, results.Count(result => result.Result == CoinChangeResult.Insufficient));
        Assert.Equal(0, (await accounts.FindAsync(account))!.Coins);
        Assert.Equal(0, await store.Int64Async("SELECT COUNT(*) FROM coin_ledger WHERE balance_after < 0;"));
    }

    [Fact]
    public async Task The_schema_is_made_once_when_two_migrations_start_together_and_again_changes_nothing()
    {
        await using var store = await backend.CreateAsync(migrated: false);

        // Task.Run puts both migrations on the thread pool, so they can overlap even if one does
        // its work synchronously.
        await Task.WhenAll(Task.Run(() => store.Database.MigrateAsync()), Task.Run(() => store.Database.MigrateAsync()));
        await store.Database.MigrateAsync();

        // Both dialects have the same steps, so a database of either kind is at the same version.
        Assert.Equal(SchemaMigrations.All.Count, PostgresSchemaMigrations.All.Count);
        Assert.Equal(SchemaMigrations.All.Count, await store.Int64Async("SELECT MAX(version) FROM schema_version;"));
        // The version table keeps a single row, however many steps or runs there were.
        Assert.Equal(1, await store.Int64Async("SELECT COUNT(*) FROM schema_version;"));
        var account = await new AccountStore(store.Database, TimeProvider.System).CreateGuestAsync("Asha", 100, NewToken());
        // The first account gets number 1, which also shows that the migrated schema is usable.
        Assert.Equal(1, await store.Int64Async("SELECT number FROM public_ids WHERE account_id = @id;", ("@id", account.Id)));
    }

    /// <summary>
    /// Random hash and family values keep accounts in one database from colliding on their refresh
    /// tokens.
    /// </summary>
    private static NewRefreshToken NewToken() => new(Guid.NewGuid().ToString("N"), Guid.NewGuid().ToString("N"), DateTimeOffset.MaxValue);
}

public sealed class SqliteStoreTests() : StoreTests(StoreBackend.Sqlite);

public sealed class PostgresStoreTests() : StoreTests(StoreBackend.Postgres);
