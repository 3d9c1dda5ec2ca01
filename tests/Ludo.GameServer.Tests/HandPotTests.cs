/*
 * Checks that coins move between accounts and the pot of a hand without being created or lost. A
 * hand is opened for a table, collects a boot from its players, and closes once, either by a
 * payout that shares out the whole pot or by a refund. The first test takes the pots from a
 * running server; the others use PotStore, which builds the stores directly on its own database.
 * LedgerReader sums what a hand wrote to the ledger, so the tests can check the rows behind the
 * balances.
 */
using Ludo.GameServer.Store;
using Ludo.GameServer.Table;
using Ludo.GameServer.Tests.Store;
using Ludo.Testing.Server;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ludo.GameServer.Tests;

/// <summary>The pots of hands, the same tests on every database the store runs on.</summary>
public abstract class HandPotTests(StoreBackend backend)
{
    [Fact]
    public async Task A_hand_takes_the_boot_pays_the_winner_and_a_second_hand_refunds_with_the_coins_in_play_unchanged()
    {
        await using var server = await RunningServer.StartAsync(await backend.ServerSettingsAsync());
        var players = new List<string>();
        foreach (var name in new[] { "Asha", "Ravi", "Meera", "Kabir" })
        {
            players.Add((await server.SignUpGuestAsync(name)).UserId);
        }
        var pots = server.App.Services.GetRequiredService<IHandPots>();
        // Taken before a hand is opened, as the figure the totals must still show during a hand
        // and after it closes.
        var before = await pots.TotalsAsync();

        var won = await pots.OpenHandAsync("table-1");
        // Four boots of 250 make a pot of 1000 and leave each player 750.
        var collected = await pots.CollectBootAsync(won, players, 250);
        // Must be read between the collect and the payout, since closing the hand takes it off
        // this list.
        var open = Assert.Single(await pots.OpenPotsAsync());
        var whilePlayed = await pots.TotalsAsync();
        var paid = await pots.PayOutAsync(won, [(players[2], 1000)]);

        Assert.Equal((true, 1000L), (collected.Collected, collected.Pot));
        Assert.All(players, id => Assert.Equal(750, collected.Balances[id]));
        Assert.Equal((won, "table-1", 1000L), (open.HandId, open.TableName, open.Pot));
        Assert.Equal(players.Select(id => (id, 250L)), open.Contributions);
        // Coins in a pot still count as in play, so the totals do not dip while a hand runs.
        Assert.Equal(before, whilePlayed);
        Assert.False(paid.AlreadyClosed);
        // The answer holds the payee's balance only: 750 + 1000.
        Assert.Equal(new Dictionary<string, long> { [players[2]] = 1750 }, paid.Balances);

        var abandoned = await pots.OpenHandAsync("table-1");
        await pots.CollectBootAsync(abandoned, players, 500);
        var refunded = await pots.RefundAsync(abandoned);

        Assert.True(abandoned > won);
        // Each player gets 500 back, which restores the balances the first hand left: 750 for
        // three of them and 1750 for its winner.
        Assert.Equal([750L, 750L, 1750L, 750L], players.Select(id => refunded.Balances[id]));
        Assert.Empty(await pots.OpenPotsAsync());
        Assert.Equal(before, await pots.TotalsAsync());
        Assert.Equal(4 * 1000L, before.Created);
        Assert.Equal(before.Created, before.InPlay);
        var ledger = new LedgerReader(server.App.Services.GetRequiredService<StoreDatabase>());
        // A boot writes one negative row per player and a payout one positive row per payee, so
        // the sums of a closed hand cancel out.
        Assert.Equal(["boot:4:-1000", "payout:1:1000"], await ledger.RowsAsync(won));
        Assert.Equal(["boot:4:-2000", "refund:4:2000"], await ledger.RowsAsync(abandoned));
    }

    /// <param name="poorCoins">The second player's coins; null for an account that does not exist.</param>
    [Theory]
    [InlineData(249L)]
    [InlineData(0L)]
    [InlineData(null)]
    public async Task When_one_player_cannot_pay_nobody_pays_and_the_result_names_who_could_not(long? poorCoins)
    {
        await using var store = await PotStore.CreateAsync(backend);
        var rich = await store.AccountAsync(1000);
        // 249 is one coin short of the boot, 0 is an empty account, and null becomes an id without
        // an account, which must be refused in the same way and not throw.
        string[] players = [rich, poorCoins is { } coins ? await store.AccountAsync(coins) : "no-such-account"];
        var hand = await store.Pots.OpenHandAsync("table-7");
        const long Boot = 250;

        var refused = await store.Pots.CollectBootAsync(hand, players, Boot);

        Assert.False(refused.Collected);
        Assert.Equal(0, refused.Pot);
        Assert.Equal([players[1]], refused.Short);
        // Still 1000 and not 750: the boot is taken from all the players or from none.
        Assert.Equal(1000, refused.Balances[rich]);
        Assert.Equal(1000, await store.BalanceAsync(rich));
        Assert.Empty(await store.Ledger.RowsAsync(hand));
        // A hand that has collected nothing is not listed as an open pot, though it stays open and
        // can collect below.
        Assert.Empty(await store.Pots.OpenPotsAsync());

        // The table sends the player away and takes the boot from those left, on the same hand.
        var collected = await store.Pots.CollectBootAsync(hand, [rich], Boot);
        Assert.Equal((true, Boot), (collected.Collected, collected.Pot));
    }

    [Fact]
    public async Task Retries_of_every_call_change_nothing_and_a_closed_hand_is_never_paid_or_refunded_again()
    {
        await using var store = await PotStore.CreateAsync(backend);
        string[] players = [await store.AccountAsync(1000), await store.AccountAsync(1000)];
        var paidOut = await store.Pots.OpenHandAsync("table-1");
        var refunded = await store.Pots.OpenHandAsync("table-2");

        await store.Pots.CollectBootAsync(paidOut, players, 100);
        // The same hand, players and boot count as a retry: the answer repeats the pot of 200, and
        // the balance stays at 900 instead of falling to 800.
        var again = await store.Pots.CollectBootAsync(paidOut, players, 100);
        await store.Pots.PayOutAsync(paidOut, [(players[0], 150), (players[1], 50)]);
        var payTwice = await store.Pots.PayOutAsync(paidOut, [(players[0], 150), (players[1], 50)]);
        var refundAfterPay = await store.Pots.RefundAsync(paidOut);
        // A matching collect is still answered as a retry after the hand has closed, with the pot
        // it once held.
        var collectAfterPay = await store.Pots.CollectBootAsync(paidOut, players, 100);
        await store.Pots.CollectBootAsync(refunded, players, 300);
        await store.Pots.RefundAsync(refunded);
        var refundTwice = await store.Pots.RefundAsync(refunded);
        // 600 is the right sum for this pot, so only the earlier refund stands in the way.
        var payAfterRefund = await store.Pots.PayOutAsync(refunded, [(players[0], 600)]);

        Assert.Equal((true, 200L), (again.Collected, again.Pot));
        Assert.Equal(900, again.Balances[players[0]]);
        Assert.Equal(200L, collectAfterPay.Pot);
        Assert.All([payTwice, refundAfterPay, refundTwice, payAfterRefund], closing => Assert.True(closing.AlreadyClosed));
        // 1000 - 100 + 150 from the paid hand; the refunded one took 300 and gave it back. A close
        // that changes nothing still reports the balance.
        Assert.Equal(1050, payAfterRefund.Balances[players[0]]);
        var balances = await store.BalancesAsync(players);
        Assert.Equal([1050L, 950L], balances);
        Assert.Equal(["boot:2:-200", "payout:2:200"], await store.Ledger.RowsAsync(paidOut));
        Assert.Equal(["boot:2:-600", "refund:2:600"], await store.Ledger.RowsAsync(refunded));
        // A "retry" with other players or another boot is a fault of the caller, not a retry.
        await Assert.ThrowsAsync<InvalidOperationException>(() => store.Pots.CollectBootAsync(paidOut, [players[0]], 100));
        // Same players but another boot, where the call above has a player missing. Each differs
        // from what the hand recorded, so neither passes as a retry.
        await Assert.ThrowsAsync<InvalidOperationException>(() => store.Pots.CollectBootAsync(paidOut, players, 50));
        // A hand that closed without a boot has no earlier collect to repeat, so collecting on it
        // throws, unlike the retry on paidOut above.
        var emptyClosed = await store.Pots.OpenHandAsync("table-3");
        await store.Pots.RefundAsync(emptyClosed);
        await Assert.ThrowsAsync<InvalidOperationException>(() => store.Pots.CollectBootAsync(emptyClosed, players, 100));
    }

    /// <param name="payees">Indexes into the accounts: 0 and 1 played, 2 did not.</param>
    [Theory]
    [InlineData("less than the pot", new[] { 0 }, new long[] { 299 })]
    [InlineData("more than the pot", new[] { 0, 1 }, new long[] { 200, 101 })]
    [InlineData("nothing at all", new int[0], new long[0])]
    [InlineData("a negative share", new[] { 0, 1 }, new long[] { 400, -100 })]
    [InlineData("one player twice", new[] { 0, 0 }, new long[] { 150, 150 })]
    [InlineData("someone who did not play", new[] { 0, 2 }, new long[] { 200, 100 })]
    public async Task Payouts_that_would_create_keep_or_misdirect_coins_are_refused_and_write_nothing(string why, int[] payees, long[] coins)
    {
        await using var store = await PotStore.CreateAsync(backend);
        string[] accounts = [await store.AccountAsync(500), await store.AccountAsync(500), await store.AccountAsync(500)];
        var hand = await store.Pots.OpenHandAsync("table-1");
        // Only the first two accounts pay, which makes a pot of 300 and leaves the third a real
        // account outside the hand.
        await store.Pots.CollectBootAsync(hand, accounts[..2], 150);
        var totals = await store.Pots.TotalsAsync();

        // Zip pairs each index with its share. 299 would leave a coin behind and 301 would create
        // one. The negative, doubled and outsider cases each add up to exactly 300, so checking
        // the sum alone would let them through.
        await Assert.ThrowsAsync<ArgumentException>(() => store.Pots.PayOutAsync(hand, [.. payees.Zip(coins, (payee, share) => (accounts[payee], share))]));

        Assert.Equal(totals, await store.Pots.TotalsAsync());
        Assert.Equal(300, Assert.Single(await store.Pots.OpenPotsAsync()).Pot);
        var balances = await store.BalancesAsync(accounts);
        Assert.Equal([350L, 350L, 500L], balances);
        // One line, for the two boots: the refused payout left no row.
        Assert.Single(await store.Ledger.RowsAsync(hand));
        // The refusal must leave the hand payable, so a correct payout of the whole pot still
        // closes it. The text in why names the case if this fails.
        Assert.False((await store.Pots.PayOutAsync(hand, [(accounts[1], 300)])).AlreadyClosed, why);
    }

    [Fact]
    public async Task Concurrent_collects_and_payouts_on_one_hand_move_the_coins_exactly_once()
    {
        await using var store = await PotStore.CreateAsync(backend);
        string[] players = [await store.AccountAsync(1000), await store.AccountAsync(1000), await store.AccountAsync(1000), await store.AccountAsync(1000)];
        var hand = await store.Pots.OpenHandAsync("table-1");
        var totals = await store.Pots.TotalsAsync();

        // Task.Run lets the twelve calls reach the same hand together. The collects are all
        // awaited before the payouts start, so the pot is full when the race to close it begins.
        var collects = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => Task.Run(() => store.Pots.CollectBootAsync(hand, players, 250))));
        var payouts = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => Task.Run(() => store.Pots.PayOutAsync(hand, [(players[3], 1000)]))));

        // Each call reports success with the same pot, because those that come after the first are
        // answered as retries.
        Assert.All(collects, collect => Assert.Equal((true, 1000L), (collect.Collected, collect.Pot)));
        // Exactly one payout closes the hand; the other eleven find it closed.
        Assert.Single(payouts, payout => !payout.AlreadyClosed);
        var balances = await store.BalancesAsync(players);
        Assert.Equal([750L, 750L, 750L, 1750L], balances);
        Assert.Equal(["boot:4:-1000", "payout:1:1000"], await store.Ledger.RowsAsync(hand));
        Assert.Equal(totals, await store.Pots.TotalsAsync());
    }

    [Fact]
    public async Task Hands_collected_at_once_from_the_same_players_never_take_more_than_they_hold()
    {
        await using var store = await PotStore.CreateAsync(backend);
        string[] players = [await store.AccountAsync(1000), await store.AccountAsync(1000)];
        var hands = new List<long>();
        for (var i = 0; i < 10; i++)
        {
            hands.Add(await store.Pots.OpenHandAsync($"table-{i}"));
        }

        var collects = await Task.WhenAll(hands.Select(hand => Task.Run(() => store.Pots.CollectBootAsync(hand, players, 300))));

        // 1000 coins cover three boots of 300 with 100 left over, so seven hands are refused.
        // Which three succeed depends on the race and is not checked.
        Assert.Equal(3, collects.Count(collect => collect.Collected));
        // The players pay in the same hands, so they run short together, and a refusal names both.
        Assert.All(collects.Where(collect => !collect.Collected), collect => Assert.Equal(players, collect.Short));
        var balances = await store.BalancesAsync(players);
        Assert.Equal([100L, 100L], balances);
        Assert.Equal(3, (await store.Pots.OpenPotsAsync()).Count);
        // 1800 coins lie in the three open pots and 200 in the accounts. The coins an account
        // starts with count as created.
        Assert.Equal(new CoinTotals(2000, 2000), await store.Pots.TotalsAsync());
    }

    [Fact]
    public async Task The_start_refunds_a_hand_that_took_its_boot_and_closes_one_that_never_did_moving_no_other_coins()
    {
        await using var store = await PotStore.CreateAsync(backend);
        var players = new List<string> { await store.AccountAsync(1000), await store.AccountAsync(1000) };
        // One table was killed before it took its boot, the other mid-hand.
        var untaken = await store.Pots.OpenHandAsync("table-1");
        var taken = await store.Pots.OpenHandAsync("table-2");
        await store.Pots.CollectBootAsync(taken, players, 100);
        // This hand is already paid out when the refunds run, and they must leave it alone.
        var played = await store.Pots.OpenHandAsync("table-3");
        await store.Pots.CollectBootAsync(played, players, 50);
        await store.Pots.PayOutAsync(played, [(players[0], 100)]);
        var before = await store.Pots.TotalsAsync();

        await OpenPotRefunds.RefundAllAsync(store.Pots, NullLogger.Instance);
        // The second pass must find nothing left to do, as when a server starts twice in a row.
        await OpenPotRefunds.RefundAllAsync(store.Pots, NullLogger.Instance);

        // Asks the database directly, because OpenPotsAsync does not list a hand that took no
        // boot, such as untaken.
        Assert.Equal(0, await store.Database.Int64Async("SELECT COUNT(*) FROM hands WHERE closed_at IS NULL;"));
        Assert.Empty(await store.Ledger.RowsAsync(untaken));
        Assert.Equal(["boot:2:-200", "refund:2:200"], await store.Ledger.RowsAsync(taken));
        Assert.Equal(["boot:2:-100", "payout:1:100"], await store.Ledger.RowsAsync(played));
        // Only the finished hand shows: 1000 - 50 + 100 and 1000 - 50. The 100 each player paid at
        // table-2 is back.
        Assert.Equal(new long[] { 1050, 950 }, await store.BalancesAsync(players));
        Assert.Equal(before, await store.Pots.TotalsAsync());
    }

    /// <summary>A store on a database of its own, with accounts made the way a sign-up makes them.</summary>
    private sealed class PotStore : IAsyncDisposable
    {
        private readonly AccountStore _accounts;

        /// <summary>
        /// The stores and the ledger reader share one database, so each sees what the others wrote.
        /// System time will do, as no test on a PotStore moves a clock.
        /// </summary>
        private PotStore(TestDatabase database)
        {
            Database = database;
            _accounts = new AccountStore(database.Database, TimeProvider.System);
            Pots = new HandPots(database.Database, TimeProvider.System);
            Ledger = new LedgerReader(database.Database);
        }

        public TestDatabase Database { get; }

        public HandPots Pots { get; }

        public LedgerReader Ledger { get; }

        public static async Task<PotStore> CreateAsync(StoreBackend backend) => new(await backend.CreateAsync());

        public async Task<string> AccountAsync(long coins)
        {
            // Random values keep the tokens of accounts in the same database apart; the tests
            // never use them to sign in.
            var token = new NewRefreshToken(Guid.NewGuid().ToString("N"), Guid.NewGuid().ToString("N"), DateTimeOffset.MaxValue);
            return (await _accounts.CreateGuestAsync("Player", coins, token)).Id;
        }

        /// <summary>
        /// The account must exist: for an unknown id FindAsync gives null and this throws.
        /// </summary>
        public async Task<long> BalanceAsync(string accountId) => (await _accounts.FindAsync(accountId))!.Coins;

        /// <summary>
        /// Task.WhenAll keeps the order of the ids, so the results line up with the caller's list
        /// of players.
        /// </summary>
        public async Task<long[]> BalancesAsync(IEnumerable<string> accountIds) => await Task.WhenAll(accountIds.Select(BalanceAsync));

        /// <summary>
        /// PotStore owns the database made in CreateAsync, so a test must dispose the store when it
        /// is done.
        /// </summary>
        public ValueTask DisposeAsync() => Database.DisposeAsync();
    }

    /// <summary>The ledger rows of a hand, summed by reason: "reason:rows:coins", in the order they were first written.</summary>
    private sealed class LedgerReader(StoreDatabase database)
    {
        public async Task<List<string>> RowsAsync(long handId)
        {
            await using var transaction = await database.BeginReadAsync();
            // PostgreSQL sums a BIGINT column as NUMERIC, so the cast gives GetInt64 the type it
            // needs. Ordering by the lowest id puts boot before payout or refund.
            await using var command = transaction.Command(
                """
                SELECT reason, COUNT(*), CAST(SUM(delta) AS BIGINT) FROM coin_ledger WHERE hand_id = @hand
                GROUP BY reason ORDER BY MIN(id);
                """,
                ("@hand", handId));
            await using var reader = await command.ExecuteReaderAsync();
            // Stays empty for a hand without ledger rows, which the tests take as proof that no
            // coins moved.
            var rows = new List<string>();
            while (await reader.ReadAsync())
            {
                rows.Add($"{reader.GetString(0)}:{reader.GetInt64(1)}:{reader.GetInt64(2)}");
            }
            return rows;
        }
    }
}

public sealed class SqliteHandPotTests() : HandPotTests(StoreBackend.Sqlite);

public sealed class PostgresHandPotTests() : HandPotTests(StoreBackend.Postgres);
