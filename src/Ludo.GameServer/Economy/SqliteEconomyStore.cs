/*
 * Keeps the coin side of a player's day in SQLite: the timed spin, task and capped rewards, shop
 * unlocks, the leaderboard and the counts of played hands. Coins move through
 * LedgerRows.ApplyAsync under an idempotency key, and the ledger rows are read back as state: the
 * last spin, a collected task and the day's capped rewards are found there, not in flags of their
 * own. A call that has nothing to pay returns without a commit, so disposal rolls its transaction
 * back. Days are UTC days counted from the Unix epoch on the injected clock, and metrics hear of a
 * coin change only after its commit.
 */
using Ludo.GameServer.Store;
using Microsoft.Data.Sqlite;

namespace Ludo.GameServer.Economy;

/// <remarks>
/// Calls that move coins take the write lock first (an IMMEDIATE transaction), so two requests of one player read
/// the state one after the other: a second spin sees the first one's row, a second collection its key.
/// </remarks>
public sealed class SqliteEconomyStore(SqliteDatabase database, TimeProvider time, Metrics.ServerMetrics? metrics = null) : IEconomyStore, IPlayRecorder
{
    /// <summary>
    /// 86,400,000: dividing a Unix time in milliseconds by it gives the UTC day number, and
    /// multiplying a day number by it gives that day's first millisecond.
    /// </summary>
    private const long DayMilliseconds = 24 * 60 * 60 * 1000;

    /// <summary>
    /// Pays the prize once the cooldown since the last spin in the ledger has passed; until then it
    /// returns the balance and the time the next spin is due. With a cooldown of four hours, a spin
    /// at 10:00 blocks one at 13:59 and allows one at exactly 14:00, because the comparison is
    /// strict.
    /// </summary>
    public async Task<SpinOutcome> SpinAsync(string accountId, int prize, TimeSpan cooldown, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(prize);
        var now = Now;
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginTransaction(deferred: false);
        var last = await LastSpinAsync(transaction, accountId, cancellationToken).ConfigureAwait(false);
        if (last is { } previous && now < previous + (long)cooldown.TotalMilliseconds)
        {
            var balance = await LedgerRows.BalanceAsync(transaction, accountId, cancellationToken).ConfigureAwait(false) ?? 0;
            return new SpinOutcome(false, balance, At(previous + (long)cooldown.TotalMilliseconds));
        }
        // Keyed by the spin before, so two spins that both saw the same last spin cannot both pay.
        var change = await LedgerRows.ApplyAsync(transaction, accountId, prize, CoinReasons.Spin, $"spin:{accountId}:{last ?? 0}", now, cancellationToken).ConfigureAwait(false);
        // The ledger did not take the change, for example because the key was already used:
        // nothing is committed, and the next spin is reported as a full cooldown from now.
        if (change.Result != CoinChangeResult.Applied)
        {
            return new SpinOutcome(false, change.Balance, At(now + (long)cooldown.TotalMilliseconds));
        }
        // Counted in the same transaction as the payment, so the coins and the day's spin count
        // are stored together or not at all.
        await CountAsync(transaction, accountId, Day(now), ProgressMetrics.Spins, 1, cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        metrics?.LedgerChanged(CoinReasons.Spin, prize);
        return new SpinOutcome(true, change.Balance, At(now + (long)cooldown.TotalMilliseconds));
    }

    /// <summary>
    /// Only reads, so its answer can be out of date when a spin is tried; SpinAsync decides again
    /// under the write lock. An account that never spun gets the current time, and one whose
    /// cooldown is over gets a time in the past: both mean it may spin now.
    /// </summary>
    public async Task<DateTimeOffset> NextSpinAtAsync(string accountId, TimeSpan cooldown, CancellationToken cancellationToken = default)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginTransaction(deferred: true);
        var last = await LastSpinAsync(transaction, accountId, cancellationToken).ConfigureAwait(false);
        return last is { } previous ? At(previous + (long)cooldown.TotalMilliseconds) : time.GetUtcNow();
    }

    /// <summary>
    /// A metric without a row today is missing from the progress, not zero. A task is collected
    /// when the ledger holds its key for today; the key contains the day number, so tomorrow the
    /// task is open again without any reset.
    /// </summary>
    public async Task<DailyState> TodayAsync(string accountId, CancellationToken cancellationToken = default)
    {
        var day = Day(Now);
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        // One read transaction: the counts and the collections are of the same moment.
        await using var transaction = connection.BeginTransaction(deferred: true);
        var progress = new Dictionary<string, long>(StringComparer.Ordinal);
        await using (var counts = transaction.Command("SELECT metric, amount FROM daily_progress WHERE account_id = $account AND day = $day;", ("$account", accountId), ("$day", day)))
        await using (var reader = await counts.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            {
                progress[reader.GetString(0)] = reader.GetInt64(1);
            }
        }
        var collected = new HashSet<string>(StringComparer.Ordinal);
        foreach (var task in DailyTasks.All)
        {
            if (await transaction.ScalarAsync("SELECT 1 FROM coin_ledger WHERE idempotency_key = $key;", cancellationToken, ("$key", TaskKey(accountId, task, day))).ConfigureAwait(false) is not null)
            {
                collected.Add(task.Key);
            }
        }
        return new DailyState(progress, collected);
    }

    /// <summary>
    /// Pays a task's reward when its metric has reached the target today. The progress and the key
    /// use one day number from a single clock reading, so a call around midnight cannot check one
    /// day and pay for another. A second collection on the same day meets the same key and returns
    /// AlreadyPaid.
    /// </summary>
    public async Task<RewardOutcome> CollectTaskAsync(string accountId, DailyTask task, CancellationToken cancellationToken = default)
    {
        var now = Now;
        var day = Day(now);
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginTransaction(deferred: false);
        // Without a row the scalar is no long, so the cast and the fallback give 0 and the task
        // counts as not begun.
        var count = await transaction.ScalarAsync(
            "SELECT amount FROM daily_progress WHERE account_id = $account AND day = $day AND metric = $metric;",
            cancellationToken,
            ("$account", accountId),
            ("$day", day),
            ("$metric", task.Metric)).ConfigureAwait(false) as long? ?? 0;
        if (count < task.Target)
        {
            return new RewardOutcome(RewardResult.NotCompleted, await LedgerRows.BalanceAsync(transaction, accountId, cancellationToken).ConfigureAwait(false) ?? 0);
        }
        return await PayAsync(transaction, accountId, task.Reward, CoinReasons.Task, TaskKey(accountId, task, day), now, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Pays a reward at most perDay times per account, reason and UTC day, counted from ledger
    /// rows. The caller's key identifies one event so that it pays once; without a key one is made
    /// from the day's count. With perDay 3 and two rows today, a keyless call pays under a key
    /// ending in 3, and the next call is OverCap.
    /// </summary>
    public async Task<RewardOutcome> CappedRewardAsync(string accountId, string reason, string? key, int amount, int perDay, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(amount);
        var now = Now;
        var day = Day(now);
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginTransaction(deferred: false);
        // COUNT returns a number even when no row matches, so the cast needs no fallback. The
        // range excludes its end, so a reward at midnight belongs to the new day only.
        var today = (long)(await transaction.ScalarAsync(
            "SELECT COUNT(*) FROM coin_ledger WHERE account_id = $account AND reason = $reason AND created_at >= $from AND created_at < $to;",
            cancellationToken,
            ("$account", accountId),
            ("$reason", reason),
            ("$from", day * DayMilliseconds),
            ("$to", (day + 1) * DayMilliseconds)).ConfigureAwait(false))!;
        // Looked up before the cap, so a repeated event is answered AlreadyPaid even on a full
        // day. The search is by key alone, so a key already paid to another account is refused as
        // well.
        if (key is not null && await transaction.ScalarAsync("SELECT 1 FROM coin_ledger WHERE idempotency_key = $key;", cancellationToken, ("$key", key)).ConfigureAwait(false) is not null)
        {
            return new RewardOutcome(RewardResult.AlreadyPaid, await LedgerRows.BalanceAsync(transaction, accountId, cancellationToken).ConfigureAwait(false) ?? 0);
        }
        if (today >= perDay)
        {
            return new RewardOutcome(RewardResult.OverCap, await LedgerRows.BalanceAsync(transaction, accountId, cancellationToken).ConfigureAwait(false) ?? 0);
        }
        // The write lock has been held since the count, so two calls at once cannot both take the
        // same number for their key.
        return await PayAsync(transaction, accountId, amount, reason, key ?? $"{reason}:{accountId}:{day}:{today + 1}", now, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Takes the price and writes the ownership row in one transaction, so neither is stored
    /// without the other. A free item or one already owned returns AlreadyOwned and costs nothing.
    /// </summary>
    public async Task<(UnlockResult Result, long Balance)> UnlockAsync(string accountId, ShopItem item, CancellationToken cancellationToken = default)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginTransaction(deferred: false);
        if (item.IsFree || await OwnedRowAsync(transaction, accountId, item, cancellationToken).ConfigureAwait(false))
        {
            return (UnlockResult.AlreadyOwned, await LedgerRows.BalanceAsync(transaction, accountId, cancellationToken).ConfigureAwait(false) ?? 0);
        }
        // The price is negated to make a debit. The key contains no day, so an account is charged
        // for the same item only once, however often the request is repeated.
        var change = await LedgerRows.ApplyAsync(transaction, accountId, -item.Price, CoinReasons.Unlock, $"unlock:{accountId}:{item.Category}:{item.Id}", Now, cancellationToken).ConfigureAwait(false);
        // These three results return with the transaction uncommitted; an applied debit goes on to
        // the ownership row.
        switch (change.Result)
        {
            case CoinChangeResult.Insufficient:
                return (UnlockResult.NotEnoughCoins, change.Balance);
            case CoinChangeResult.UnknownAccount:
                return (UnlockResult.UnknownAccount, 0);
            case CoinChangeResult.AlreadyApplied:
                return (UnlockResult.AlreadyOwned, change.Balance);
        }
        await transaction.ExecuteAsync(
            "INSERT INTO owned_items (account_id, category, item) VALUES ($account, $category, $item);",
            cancellationToken,
            ("$account", accountId),
            ("$category", item.Category),
            ("$item", item.Id)).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        metrics?.LedgerChanged(CoinReasons.Unlock, -item.Price);
        return (UnlockResult.Unlocked, change.Balance);
    }

    /// <summary>
    /// Lists the owned items in the order their rows were added, with the catalogue's current
    /// prices. An item that is free when unlocked gets no row, so this is not the full set a player
    /// may show; OwnsAsync answers that.
    /// </summary>
    public async Task<IReadOnlyList<ShopItem>> BoughtAsync(string accountId, CancellationToken cancellationToken = default)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginTransaction(deferred: true);
        await using var command = transaction.Command("SELECT category, item FROM owned_items WHERE account_id = $account ORDER BY rowid;", ("$account", accountId));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        var items = new List<ShopItem>();
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            // An item the catalogue no longer sells stays owned in the store but is not offered to the client.
            if (ShopCatalogue.Find(reader.GetString(0), reader.GetString(1)) is { } item)
            {
                items.Add(item);
            }
        }
        return items;
    }

    /// <summary>
    /// A free item is owned without a row, so it is answered before the database is opened.
    /// </summary>
    public async Task<bool> OwnsAsync(string accountId, ShopItem item, CancellationToken cancellationToken = default)
    {
        if (item.IsFree)
        {
            return true;
        }
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginTransaction(deferred: true);
        return await OwnedRowAsync(transaction, accountId, item, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Ranks active accounts by the coins paid out to them this week, then by coins held, then by
    /// the lower public number. An account without payouts this week still appears, with 0 points;
    /// one without a public number is left out by the inner join.
    /// </summary>
    public async Task<IReadOnlyList<LeaderboardRow>> LeaderboardAsync(int count, CancellationToken cancellationToken = default)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginTransaction(deferred: true);
        // The week begins on Monday at 00:00 UTC. For day 19675, a Tuesday, the start is (19675 -
        // 4) / 7 * 7 + 4 = 19674, the day before.
        await using var command = transaction.Command(
            """
            SELECT p.number, a.display_name, a.coins, COALESCE(w.points, 0) AS points
            FROM accounts a
            JOIN public_ids p ON p.account_id = a.id
            LEFT JOIN (
                SELECT account_id, SUM(delta) AS points FROM coin_ledger
                WHERE reason = $payout AND created_at >= $week GROUP BY account_id
            ) w ON w.account_id = a.id
            WHERE a.status = $active
            ORDER BY points DESC, a.coins DESC, p.number
            LIMIT $count;
            """,
            ("$payout", CoinReasons.Payout),
            ("$week", WeekStart(Now)),
            ("$active", (int)AccountStatus.Active),
            ("$count", count));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        var rows = new List<LeaderboardRow>();
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            rows.Add(new LeaderboardRow(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3)));
        }
        return rows;
    }

    /// <summary>
    /// Adds a finished hand to today's counts: one played hand for each entry in players, then one
    /// win and the coins for the winner. The winner must also be in players, or its played hand is
    /// not counted.
    /// </summary>
    public async Task RecordHandAsync(long handId, IReadOnlyList<string> players, string winnerId, long coinsWon, CancellationToken cancellationToken = default)
    {
        var day = Day(Now);
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginTransaction(deferred: false);
        // The inserted row marks the hand as counted: for a repeat the insert is ignored, changes
        // no row and the method leaves. The mark commits together with the counts, so after a
        // failure midway the hand can be recorded again.
        if (await transaction.ExecuteAsync("INSERT OR IGNORE INTO recorded_hands (hand_id) VALUES ($hand);", cancellationToken, ("$hand", handId)).ConfigureAwait(false) == 0)
        {
            return;
        }
        foreach (var player in players)
        {
            await CountAsync(transaction, player, day, ProgressMetrics.HandsPlayed, 1, cancellationToken).ConfigureAwait(false);
        }
        await CountAsync(transaction, winnerId, day, ProgressMetrics.HandsWon, 1, cancellationToken).ConfigureAwait(false);
        await CountAsync(transaction, winnerId, day, ProgressMetrics.CoinsWon, coinsWon, cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>The idempotency key of a task's reward: one per account, task and day.</summary>
    internal static string TaskKey(string accountId, DailyTask task, long day) => $"task:{accountId}:{task.Key}:{day}";

    /// <summary>
    /// Each use reads the clock again, so a method that needs one consistent time keeps it in a
    /// local.
    /// </summary>
    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Whole division drops the time of day: 1,700,000,000,000 gives day 19675.
    /// </summary>
    private static long Day(long unixMilliseconds) => unixMilliseconds / DayMilliseconds;

    private static DateTimeOffset At(long unixMilliseconds) => DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds);

    // The Unix epoch fell on a Thursday, so Monday is three days after each seven-day step from it.
    private static long WeekStart(long unixMilliseconds) => ((Day(unixMilliseconds) - 4) / 7 * 7 + 4) * DayMilliseconds;

    /// <summary>
    /// MAX over no rows gives NULL, not an empty result; the cast turns it into null for an account
    /// that never spun.
    /// </summary>
    private static async Task<long?> LastSpinAsync(SqliteTransaction transaction, string accountId, CancellationToken cancellationToken) =>
        await transaction.ScalarAsync(
            "SELECT MAX(created_at) FROM coin_ledger WHERE account_id = $account AND reason = $reason;",
            cancellationToken,
            ("$account", accountId),
            ("$reason", CoinReasons.Spin)).ConfigureAwait(false) as long?;

    /// <summary>
    /// Looks only for a stored row, so callers must deal with free items first.
    /// </summary>
    private static async Task<bool> OwnedRowAsync(SqliteTransaction transaction, string accountId, ShopItem item, CancellationToken cancellationToken) =>
        await transaction.ScalarAsync(
            "SELECT 1 FROM owned_items WHERE account_id = $account AND category = $category AND item = $item;",
            cancellationToken,
            ("$account", accountId),
            ("$category", item.Category),
            ("$item", item.Id)).ConfigureAwait(false) is not null;

    /// <summary>
    /// Starts the day's counter at the amount or adds to it: 300 coins won and then 200 leave one
    /// row with 500. The caller commits.
    /// </summary>
    private static Task CountAsync(SqliteTransaction transaction, string accountId, long day, string metric, long amount, CancellationToken cancellationToken) =>
        transaction.ExecuteAsync(
            """
            INSERT INTO daily_progress (account_id, day, metric, amount) VALUES ($account, $day, $metric, $amount)
            ON CONFLICT (account_id, day, metric) DO UPDATE SET amount = amount + excluded.amount;
            """,
            cancellationToken,
            ("$account", accountId),
            ("$day", day),
            ("$metric", metric),
            ("$amount", amount));

    /// <summary>
    /// The shared end of the task and capped rewards. It commits the caller's transaction itself,
    /// but only when the ledger applied the change, so a caller must do its other work before this
    /// call and write nothing after it.
    /// </summary>
    private async Task<RewardOutcome> PayAsync(SqliteTransaction transaction, string accountId, int amount, string reason, string key, long now, CancellationToken cancellationToken)
    {
        var change = await LedgerRows.ApplyAsync(transaction, accountId, amount, reason, key, now, cancellationToken).ConfigureAwait(false);
        var result = change.Result switch
        {
            CoinChangeResult.Applied => RewardResult.Paid,
            CoinChangeResult.AlreadyApplied => RewardResult.AlreadyPaid,
            _ => RewardResult.UnknownAccount,
        };
        if (result == RewardResult.Paid)
        {
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            metrics?.LedgerChanged(reason, amount);
        }
        return new RewardOutcome(result, change.Balance);
    }
}
