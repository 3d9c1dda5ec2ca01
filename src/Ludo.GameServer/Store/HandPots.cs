/*
 * Takes the boot of a hand from its players into a pot and later gives that pot back out. A hand
 * goes through OpenHandAsync, then CollectBootAsync, then PayOutAsync or RefundAsync, and
 * collected_at and closed_at record how far it has come. Both closings end in EmptyPotAsync, and
 * coins move only through MoveCoinsAsync, which changes a balance and writes its ledger row
 * together. OpenPotsAsync and CloseEmptyHandsAsync deal with hands not yet closed, and TotalsAsync
 * sums up the coins for an audit.
 */
namespace Ludo.GameServer.Store;

/// <remarks>
/// Every call that moves coins is one write transaction that locks the hand, then its players, before it reads them,
/// so a retry racing the first try waits and then sees the first try's result instead of acting on the same old state.
/// A pot is paid out only to players who paid into it, and every coin row is keyed by hand, reason and account, so
/// even a hand state gone wrong could not pay one player twice for one hand.
/// </remarks>
public sealed class HandPots(StoreDatabase database, TimeProvider time, Metrics.ServerMetrics? metrics = null) : IHandPots
{
    // Hand ids travel to clients as doubles.
    private const long LargestExactId = 1L << 53;

    public async Task<long> OpenHandAsync(string tableName, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(tableName);
        await using var transaction = await database.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        var id = (await transaction.Int64Async(
            "INSERT INTO hands (table_name, opened_at) VALUES (@table, @now) RETURNING id;",
            cancellationToken,
            ("@table", tableName),
            ("@now", Now)).ConfigureAwait(false))!.Value;
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        // The limit is 9,007,199,254,740,992: above it a double cannot hold each whole number, so
        // 9,007,199,254,740,993 would reach a client as its neighbour.
        return id < LargestExactId ? id : throw new InvalidOperationException("Hand ids have run past what a double holds exactly.");
    }

    /// <summary>
    /// Takes the boot from all the players or from none. If some cannot pay, the result names them
    /// and nothing is written; a repeat of a collection that went through returns its pot with the
    /// current balances.
    /// </summary>
    public async Task<BootCollection> CollectBootAsync(long handId, IReadOnlyList<string> accountIds, long boot, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(accountIds);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(boot);
        RequireDistinctAccounts(accountIds, nameof(accountIds));
        // Three players at a boot of 100 make a pot of 300. An overflow throws here, before the
        // transaction is opened.
        var pot = checked(boot * accountIds.Count);
        await using var transaction = await database.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        // The hand's lock comes before the players' locks in PayOutAsync and RefundAsync too, so
        // two calls on one hand queue here instead of each holding what the other needs.
        var hand = await ReadHandAsync(transaction, handId, cancellationToken).ConfigureAwait(false);
        await transaction.LockAccountsAsync(accountIds, cancellationToken).ConfigureAwait(false);
        var balances = await BalancesAsync(transaction, accountIds, cancellationToken).ConfigureAwait(false);
        // Looked at before Closed, so a late retry still gets its answer after the hand has been
        // paid out; the pot column keeps its amount when the hand closes.
        if (hand.Collected)
        {
            // The ids are distinct, so equal counts and every id found with this boot mean the
            // same set of players. If A and B paid 100 each, a retry for A and C, or for A and B
            // at 200, throws.
            var paid = await ContributionsAsync(transaction, handId, cancellationToken).ConfigureAwait(false);
            // A retry is the same call again; anything else would let a player sit in a hand they never paid for.
            if (paid.Count != accountIds.Count || !accountIds.All(id => paid.Contains((id, boot))))
            {
                throw new InvalidOperationException($"Hand {handId} took its boot from other players or of another amount.");
            }
            return new BootCollection(true, hand.Pot, [], balances);
        }
        if (hand.Closed)
        {
            throw new InvalidOperationException($"Hand {handId} is closed and takes no boot.");
        }
        // An unknown account counts as unable to pay. A balance equal to the boot is enough and
        // ends at 0. The accounts are locked, so the balances checked here are the ones debited
        // below.
        var cannotPay = accountIds.Where(id => !balances.TryGetValue(id, out var balance) || balance < boot).ToList();
        if (cannotPay.Count > 0)
        {
            return new BootCollection(false, 0, cannotPay, balances);
        }
        foreach (var accountId in accountIds)
        {
            balances[accountId] = await MoveCoinsAsync(transaction, handId, accountId, -boot, CoinReasons.Boot, cancellationToken).ConfigureAwait(false);
            // This row is the proof of payment: PayOutAsync allows coins only to accounts listed
            // here, and RefundAsync returns just the amounts listed.
            await transaction.ExecuteAsync(
                "INSERT INTO hand_contributions (hand_id, account_id, coins) VALUES (@hand, @account, @coins);",
                cancellationToken,
                ("@hand", handId),
                ("@account", accountId),
                ("@coins", boot)).ConfigureAwait(false);
        }
        // Written in the same transaction as the debits, so the coins leave the players exactly
        // when the pot holds them and the hand counts as collected.
        await transaction.ExecuteAsync(
            "UPDATE hands SET pot = @pot, collected_at = @now WHERE id = @hand;",
            cancellationToken,
            ("@hand", handId),
            ("@pot", pot),
            ("@now", Now)).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        metrics?.LedgerChanged(CoinReasons.Boot, -boot, accountIds.Count);
        return new BootCollection(true, pot, [], balances);
    }

    /// <exception cref="ArgumentException">
    /// Also when an amount is negative, an account is named twice, or coins would go to someone who did not pay into the pot.
    /// </exception>
    public async Task<PotClosing> PayOutAsync(long handId, IReadOnlyList<(string AccountId, long Coins)> payouts, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(payouts);
        var payees = payouts.Select(payout => payout.AccountId).ToList();
        RequireDistinctAccounts(payees, nameof(payouts));
        if (payouts.Any(payout => payout.Coins < 0))
        {
            throw new ArgumentException("A payout cannot take coins.", nameof(payouts));
        }
        // An empty list sums to 0. The addition is checked because a total that wrapped round
        // could match the pot by accident.
        var total = payouts.Aggregate(0L, (sum, payout) => checked(sum + payout.Coins));
        await using var transaction = await database.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        var hand = await ReadHandAsync(transaction, handId, cancellationToken).ConfigureAwait(false);
        await transaction.LockAccountsAsync(payees, cancellationToken).ConfigureAwait(false);
        // A hand is closed once. A retry, or a payout after a refund, moves nothing and gets true
        // with the balances of now; its amounts are not compared with those of the first closing.
        if (hand.Closed)
        {
            return new PotClosing(true, await BalancesAsync(transaction, payees, cancellationToken).ConfigureAwait(false));
        }
        // Coins must neither appear nor vanish: for a pot of 300, shares of 200 and 100 pass,
        // while 200 and 50 are refused.
        if (total != hand.Pot)
        {
            throw new ArgumentException($"The payouts add up to {total} coins but hand {handId} holds {hand.Pot}.", nameof(payouts));
        }
        var paid = await ContributionsAsync(transaction, handId, cancellationToken).ConfigureAwait(false);
        // A share of 0 is allowed, even for someone who did not pay in, but it writes no ledger
        // row and its account is absent from the balances of this first closing.
        var winners = payouts.Where(payout => payout.Coins > 0).ToList();
        if (winners.Any(winner => !paid.Any(contribution => contribution.AccountId == winner.AccountId)))
        {
            throw new ArgumentException($"Coins of hand {handId} can go only to players who paid into it.", nameof(payouts));
        }
        return await EmptyPotAsync(transaction, handId, winners, CoinReasons.Payout, cancellationToken).ConfigureAwait(false);
    }

    public async Task<PotClosing> RefundAsync(long handId, CancellationToken cancellationToken = default)
    {
        await using var transaction = await database.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        var hand = await ReadHandAsync(transaction, handId, cancellationToken).ConfigureAwait(false);
        // Read before the accounts are locked, because it tells which accounts to lock. The hand's
        // lock already keeps a collection from adding to it.
        var paid = await ContributionsAsync(transaction, handId, cancellationToken).ConfigureAwait(false);
        await transaction.LockAccountsAsync(paid.Select(contribution => contribution.AccountId), cancellationToken).ConfigureAwait(false);
        if (hand.Closed)
        {
            var current = await BalancesAsync(transaction, [.. paid.Select(contribution => contribution.AccountId)], cancellationToken).ConfigureAwait(false);
            return new PotClosing(true, current);
        }
        // The contributions serve as the shares, so each player gets back exactly what they paid.
        // A hand without contributions is closed with no coins moved.
        return await EmptyPotAsync(transaction, handId, paid, CoinReasons.Refund, cancellationToken).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<OpenPot>> OpenPotsAsync(CancellationToken cancellationToken = default)
    {
        await using var transaction = await database.BeginReadAsync(cancellationToken).ConfigureAwait(false);
        await using var command = transaction.Command(
            """
            SELECT h.id, h.table_name, h.pot, c.account_id, c.coins
            FROM hands h JOIN hand_contributions c ON c.hand_id = h.id
            WHERE h.closed_at IS NULL AND h.pot > 0
            ORDER BY h.id, c.rowid;
            """);
        var pots = new List<OpenPot>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            var handId = reader.GetInt64(0);
            // ORDER BY h.id keeps the rows of one hand together, so comparing with the last pot is
            // enough: rows for hands 7, 7 and 8 make two pots, the first with two contributions.
            if (pots.Count == 0 || pots[^1].HandId != handId)
            {
                pots.Add(new OpenPot(handId, reader.GetString(1), reader.GetInt64(2), new List<(string, long)>()));
            }
            ((List<(string, long)>)pots[^1].Contributions).Add((reader.GetString(3), reader.GetInt64(4)));
        }
        return pots;
    }

    /// <summary>
    /// Returns how many hands were closed. A hand just opened matches too, and CollectBootAsync
    /// refuses it afterwards, so call this when no hand is between its opening and its collection.
    /// </summary>
    public Task<int> CloseEmptyHandsAsync(CancellationToken cancellationToken = default) =>
        // The collection sets collected_at in the transaction that takes the boot, so a hand without it holds nothing.
        database.ExecuteAsync("UPDATE hands SET closed_at = @now WHERE closed_at IS NULL AND collected_at IS NULL;", cancellationToken, ("@now", Now));

    /// <remarks>Created and Spent count the rows of <see cref="CoinReasons.Rewards"/> and <see cref="CoinReasons.Spending"/> only; see there why the lists are explicit.</remarks>
    public async Task<CoinTotals> TotalsAsync(CancellationToken cancellationToken = default)
    {
        var rewards = CoinReasons.Rewards.Select((reason, index) => ($"@reward{index}", (object)reason)).ToList();
        var spending = CoinReasons.Spending.Select((reason, index) => ($"@spent{index}", (object)reason)).ToList();
        // Taking a boot leaves the first sum unchanged: three players paying 100 lower the
        // balances by 300 and raise the open pots by 300. Spending rows have negative deltas, so
        // the third sum is negated, and an unlock with a delta of -500 counts as 500.
        await using var transaction = await database.BeginReadAsync(cancellationToken).ConfigureAwait(false);
        // One statement reads one snapshot, so a pot paid out meanwhile is counted once, in the pot or in the balance.
        // The lists of reasons become lists of parameters: only their names, made here, go into the text.
        await using var command = transaction.Command(
            $"""
            SELECT CAST((SELECT COALESCE(SUM(coins), 0) FROM accounts)
                      + (SELECT COALESCE(SUM(pot), 0) FROM hands WHERE closed_at IS NULL) AS BIGINT),
                   CAST((SELECT COALESCE(SUM(delta), 0) FROM coin_ledger WHERE reason IN ({string.Join(", ", rewards.Select(reward => reward.Item1))})) AS BIGINT),
                   CAST((SELECT COALESCE(-SUM(delta), 0) FROM coin_ledger WHERE reason IN ({string.Join(", ", spending.Select(spent => spent.Item1))})) AS BIGINT);
            """,
            [.. rewards, .. spending]);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        await reader.ReadAsync(cancellationToken).ConfigureAwait(false);
        return new CoinTotals(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
    }

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    private static void RequireDistinctAccounts(IReadOnlyList<string> accountIds, string parameterName)
    {
        if (accountIds.Any(string.IsNullOrWhiteSpace))
        {
            throw new ArgumentException("An account id is empty.", parameterName);
        }
        // A repeated id would be debited or paid twice under one ledger key, and it would upset
        // CollectBootAsync's count against the stored contributions.
        if (accountIds.Distinct(StringComparer.Ordinal).Count() != accountIds.Count)
        {
            throw new ArgumentException("An account is named twice.", parameterName);
        }
    }

    /// <summary>Reads the hand with its row locked: every call on one hand waits for the one before it.</summary>
    private static async Task<(long Pot, bool Collected, bool Closed)> ReadHandAsync(StoreTransaction transaction, long handId, CancellationToken cancellationToken)
    {
        await using var command = transaction.Command(
            $"SELECT pot, collected_at IS NOT NULL, closed_at IS NOT NULL FROM hands WHERE id = @hand{transaction.Database.ForUpdate};",
            ("@hand", handId));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            throw new ArgumentException($"No hand has the id {handId}.", nameof(handId));
        }
        return (reader.GetInt64(0), reader.GetBoolean(1), reader.GetBoolean(2));
    }

    private static async Task<List<(string AccountId, long Coins)>> ContributionsAsync(StoreTransaction transaction, long handId, CancellationToken cancellationToken)
    {
        await using var command = transaction.Command("SELECT account_id, coins FROM hand_contributions WHERE hand_id = @hand ORDER BY rowid;", ("@hand", handId));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        var contributions = new List<(string, long)>();
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            contributions.Add((reader.GetString(0), reader.GetInt64(1)));
        }
        return contributions;
    }

    /// <summary>The balances of the accounts that exist; an unknown id is left out.</summary>
    private static async Task<Dictionary<string, long>> BalancesAsync(StoreTransaction transaction, IReadOnlyList<string> accountIds, CancellationToken cancellationToken)
    {
        var balances = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var accountId in accountIds)
        {
            if (await LedgerRows.BalanceAsync(transaction, accountId, cancellationToken).ConfigureAwait(false) is { } coins)
            {
                balances[accountId] = coins;
            }
        }
        return balances;
    }

    /// <returns>The account's balance after the move.</returns>
    private async Task<long> MoveCoinsAsync(StoreTransaction transaction, long handId, string accountId, long delta, string reason, CancellationToken cancellationToken)
    {
        // One statement changes the balance and returns the new one, with no gap between read and
        // write. It sets no floor at zero; CollectBootAsync has checked the balance under the
        // lock. No returned row means no such account, and the throw leaves the moves made before
        // it uncommitted.
        var after = await transaction.Int64Async(
            "UPDATE accounts SET coins = coins + @delta WHERE id = @account RETURNING coins;",
            cancellationToken,
            ("@account", accountId),
            ("@delta", delta)).ConfigureAwait(false)
            ?? throw new InvalidOperationException($"Hand {handId} moves coins of an account that does not exist.");
        // The reason in the key lets one player have both a boot and a payout row for a hand, such
        // as hand:12:boot:A with -100 and hand:12:payout:A with 300. The balance after the move is
        // stored beside the delta, so the ledger can be followed row by row.
        await transaction.ExecuteAsync(
            """
            INSERT INTO coin_ledger (account_id, delta, balance_after, reason, idempotency_key, created_at, hand_id)
            VALUES (@account, @delta, @after, @reason, @key, @now, @hand);
            """,
            cancellationToken,
            ("@account", accountId),
            ("@delta", delta),
            ("@after", after),
            ("@reason", reason),
            ("@key", $"hand:{handId}:{reason}:{accountId}"),
            ("@now", Now),
            ("@hand", handId)).ConfigureAwait(false);
        return after;
    }

    /// <summary>Gives the pot's coins to <paramref name="shares"/>, closes the hand and commits.</summary>
    private async Task<PotClosing> EmptyPotAsync(
        StoreTransaction transaction,
        long handId,
        IReadOnlyList<(string AccountId, long Coins)> shares,
        string reason,
        CancellationToken cancellationToken)
    {
        // The caller must hold the hand's lock, have found it open and pass shares that make up
        // the pot; none of that is checked again here.
        var balances = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var (accountId, coins) in shares)
        {
            balances[accountId] = await MoveCoinsAsync(transaction, handId, accountId, coins, reason, cancellationToken).ConfigureAwait(false);
        }
        // Only closed_at is set. The pot column keeps its amount, so a sum over pots has to leave
        // closed hands out, as TotalsAsync does.
        await transaction.ExecuteAsync("UPDATE hands SET closed_at = @now WHERE id = @hand;", cancellationToken, ("@hand", handId), ("@now", Now)).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        foreach (var (_, coins) in shares)
        {
            metrics?.LedgerChanged(reason, coins);
        }
        return new PotClosing(false, balances);
    }
}
