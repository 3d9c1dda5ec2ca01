/*
 * Keeps the links between provider accounts, each known by issuer and subject, and player
 * accounts, and merges two player accounts into one. Lookups go through OwnerAsync, which follows
 * merged_into, so a link left on a retired account still leads to the account that was kept. New
 * links pass an owner check and then ClaimAsync, whose insert decides between rivals. Each change
 * runs in one write transaction, and an early return or an exception leaves it uncommitted, so a
 * refusal leaves nothing behind.
 */
namespace Ludo.GameServer.Store;

/// <remarks>
/// A change locks the accounts it touches before it reads them, so a link, an unlink, a new sign-in and a merge of
/// one account come one after the other. A provider account is claimed by inserting its row: when another
/// transaction claims it at the same moment, the insert waits for that one and then adds nothing, and the owner
/// is read again.
/// </remarks>
public sealed class AccountLinkStore(StoreDatabase database, TimeProvider time, Metrics.ServerMetrics? metrics = null) : IAccountLinkStore
{
    private const string OwnerSql = """
        SELECT COALESCE(a.merged_into, a.id) FROM account_identities i JOIN accounts a ON a.id = i.account_id
        WHERE i.issuer = @issuer AND i.subject = @subject;
        """;

    private const string ClaimSql = """
        INSERT INTO account_identities (issuer, subject, provider_id, account_id, linked_at) VALUES (@issuer, @subject, @provider, @account, @now)
        ON CONFLICT (issuer, subject) DO NOTHING;
        """;

    public async Task<string?> FindOwnerAsync(string issuer, string subject, CancellationToken cancellationToken = default)
    {
        await using var transaction = await database.BeginReadAsync(cancellationToken).ConfigureAwait(false);
        return await OwnerAsync(transaction, issuer, subject, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// The provider id breaks ties between links made in the same millisecond, so the order is
    /// stable. An account without links gives an empty list.
    /// </summary>
    public async Task<IReadOnlyList<string>> ProvidersAsync(string accountId, CancellationToken cancellationToken = default)
    {
        await using var transaction = await database.BeginReadAsync(cancellationToken).ConfigureAwait(false);
        await using var command = transaction.Command(
            "SELECT provider_id FROM account_identities WHERE account_id = @account ORDER BY linked_at, provider_id;",
            ("@account", accountId));
        var providers = new List<string>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            providers.Add(reader.GetString(0));
        }
        return providers;
    }

    public async Task<Account?> CreateLinkedAsync(string displayName, long welcomeCoins, ProviderLink link, NewRefreshToken refreshToken, CancellationToken cancellationToken = default)
    {
        var now = Now;
        await using var transaction = await database.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        // Spares the insert of an account when the link is plainly there already. It does not
        // settle a race, because another sign-in can still commit between this read and the claim
        // below.
        if (await OwnerAsync(transaction, link.Issuer, link.Subject, cancellationToken).ConfigureAwait(false) is not null)
        {
            return null;
        }
        var account = await NewAccountRows.InsertAsync(transaction, NewAccountRows.ProviderKind, displayName, welcomeCoins, refreshToken, now, cancellationToken).ConfigureAwait(false);
        // Claimed by another sign-in meanwhile: the rollback takes the new account back with its coins.
        if (!await ClaimAsync(transaction, account.Id, link, now, cancellationToken).ConfigureAwait(false))
        {
            return null;
        }
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        // Counted after the commit, so a welcome bonus that was rolled back does not reach the
        // metrics.
        metrics?.LedgerChanged(CoinReasons.Welcome, welcomeCoins);
        return account;
    }

    /// <summary>
    /// The order of the checks decides the answer: an existing owner is reported first, whatever
    /// the account's status, and only a free provider account goes on to the status and
    /// same-provider checks.
    /// </summary>
    public async Task<LinkResult> LinkAsync(string accountId, ProviderLink link, CancellationToken cancellationToken = default)
    {
        await using var transaction = await database.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        await transaction.LockAccountsAsync([accountId], cancellationToken).ConfigureAwait(false);
        if (await OwnerAsync(transaction, link.Issuer, link.Subject, cancellationToken).ConfigureAwait(false) is { } owner)
        {
            return Claimed(accountId, owner);
        }
        // StatusAsync gives null for an unknown id, and null differs from Active too, so a missing
        // account is refused like a banned, blocked or retired one.
        if (await StatusAsync(transaction, accountId, cancellationToken).ConfigureAwait(false) != AccountStatus.Active)
        {
            return new LinkResult(LinkOutcome.AccountUnavailable);
        }
        // An account holds at most one link per provider, so a second subject of the same provider
        // is refused rather than replacing the first. The account lock keeps a parallel link from
        // slipping in between this check and the claim.
        if (await HasProviderAsync(transaction, accountId, link.ProviderId, cancellationToken).ConfigureAwait(false))
        {
            return new LinkResult(LinkOutcome.ProviderTaken);
        }
        if (!await ClaimAsync(transaction, accountId, link, Now, cancellationToken).ConfigureAwait(false))
        {
            // The claim waited for another transaction that linked it; a statement after the wait sees that one's row.
            var claimer = await OwnerAsync(transaction, link.Issuer, link.Subject, cancellationToken).ConfigureAwait(false);
            // A rival that linked it to another account gives LinkedElsewhere with that account's
            // id. A null owner means the row that blocked the insert was gone before this read; no
            // outcome describes that, so it throws.
            return Claimed(accountId, claimer ?? throw new InvalidOperationException("A provider account was claimed and then gone."));
        }
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return new LinkResult(LinkOutcome.Linked);
    }

    public async Task<UnlinkOutcome> UnlinkAsync(string accountId, string providerId, CancellationToken cancellationToken = default)
    {
        await using var transaction = await database.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        // Locked before counting, since two unlinks of different providers at once could each see
        // the other's link and together remove both.
        await transaction.LockAccountsAsync([accountId], cancellationToken).ConfigureAwait(false);
        if (!await HasProviderAsync(transaction, accountId, providerId, cancellationToken).ConfigureAwait(false))
        {
            return UnlinkOutcome.NotLinked;
        }
        var others = await transaction.Int64Async(
            "SELECT COUNT(*) FROM account_identities WHERE account_id = @account AND provider_id <> @provider;",
            cancellationToken,
            ("@account", accountId),
            ("@provider", providerId)).ConfigureAwait(false);
        var kind = await transaction.ScalarAsync("SELECT kind FROM accounts WHERE id = @account;", cancellationToken, ("@account", accountId)).ConfigureAwait(false) as string;
        // With one link left, an account of GuestKind may drop it, because a guest is created
        // without any link; an account of another kind would be left with no provider to sign in
        // with. With two links, either kind may drop one.
        if (others == 0 && kind != NewAccountRows.GuestKind)
        {
            return UnlinkOutcome.LastSignInMethod;
        }
        await transaction.ExecuteAsync(
            "DELETE FROM account_identities WHERE account_id = @account AND provider_id = @provider;",
            cancellationToken,
            ("@account", accountId),
            ("@provider", providerId)).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return UnlinkOutcome.Unlinked;
    }

    public async Task StartSessionAsync(string accountId, NewRefreshToken refreshToken, CancellationToken cancellationToken = default)
    {
        await using var transaction = await database.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        // After a merge of this account, not beside it: the merge revokes the tokens it sees, so none may come in during it.
        await transaction.LockAccountsAsync([accountId], cancellationToken).ConfigureAwait(false);
        await transaction.ExecuteAsync(
            "INSERT INTO refresh_tokens (token_hash, family_id, account_id, created_at, expires_at) VALUES (@hash, @family, @account, @now, @expires);",
            cancellationToken,
            ("@hash", refreshToken.Hash),
            ("@family", refreshToken.FamilyId),
            ("@account", accountId),
            ("@now", Now),
            ("@expires", refreshToken.ExpiresAt.ToUnixTimeMilliseconds())).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
    }

    public async Task<MergeResult> MergeAsync(string keepId, string retireId, CancellationToken cancellationToken = default)
    {
        var refused = new MergeResult(MergeOutcome.AccountUnavailable, 0, 0);
        // Merging an account into itself would retire it and point merged_into at its own id, so
        // it is refused before a transaction is opened.
        if (keepId == retireId)
        {
            return refused;
        }
        var now = Now;
        await using var transaction = await database.BeginWriteAsync(cancellationToken).ConfigureAwait(false);
        // Boots lock their players too, so no hand takes the retired account's coins between the check below and the commit.
        await transaction.LockAccountsAsync([keepId, retireId], cancellationToken).ConfigureAwait(false);
        // Checked under the lock, so of two opposite merges of one pair only the first succeeds:
        // the second finds a retired account.
        if (await StatusAsync(transaction, keepId, cancellationToken).ConfigureAwait(false) != AccountStatus.Active
            || await StatusAsync(transaction, retireId, cancellationToken).ConfigureAwait(false) != AccountStatus.Active)
        {
            return refused;
        }
        var inGame = await transaction.ScalarAsync(
            """
            SELECT 1 FROM hand_contributions c JOIN hands h ON h.id = c.hand_id
            WHERE c.account_id = @account AND h.closed_at IS NULL LIMIT 1;
            """,
            cancellationToken,
            ("@account", retireId)).ConfigureAwait(false);
        // Payouts and refunds go to the account ids that paid into the hand, so coins of an open
        // hand would land on the retired account after its balance had moved. Only retireId is
        // checked, as the kept account goes on receiving its own.
        if (inGame is not null)
        {
            return new MergeResult(MergeOutcome.InGame, 0, 0);
        }
        var coins = await LedgerRows.BalanceAsync(transaction, retireId, cancellationToken).ConfigureAwait(false) ?? 0;
        // Read now because, with nothing to move, this is the balance the result reports; after a
        // move the credit's balance replaces it.
        var kept = await LedgerRows.BalanceAsync(transaction, keepId, cancellationToken).ConfigureAwait(false) ?? 0;
        if (coins > 0)
        {
            // Keyed by the retired account: an account is retired once, so its coins can move once.
            var debit = await LedgerRows.ApplyAsync(transaction, retireId, -coins, CoinReasons.Merge, $"{CoinReasons.Merge}:{retireId}:out", now, cancellationToken).ConfigureAwait(false);
            // The two rows need different keys, or the second would count as a repeat of the
            // first. With 300 coins retired and 50 kept, the rows are -300 and +300, and kept
            // becomes 350.
            var credit = await LedgerRows.ApplyAsync(transaction, keepId, coins, CoinReasons.Merge, $"{CoinReasons.Merge}:{retireId}:in", now, cancellationToken).ConfigureAwait(false);
            // Half a move would create or destroy coins, so anything but two applied rows throws
            // before the commit and both are rolled back.
            if (debit.Result != CoinChangeResult.Applied || credit.Result != CoinChangeResult.Applied)
            {
                throw new InvalidOperationException($"The merge's coin rows were refused ({debit.Result}, {credit.Result}).");
            }
            kept = credit.Balance;
        }
        // A link moves only if the kept account has none from that provider; otherwise it stays on
        // the retired account, and OwnerSql reaches the kept one through merged_into. OwnerSql
        // follows one step only, so accounts merged into the retired one earlier are pointed
        // onward: if A went into B and B now goes into C, A points to C as well. Items that both
        // own are skipped. Raising token_generation ends the retired account's older ID tokens, as
        // revoked_at does for its refresh tokens.
        await transaction.ExecuteAsync(
            """
            UPDATE account_identities SET account_id = @keep
            WHERE account_id = @retire AND provider_id NOT IN (SELECT provider_id FROM account_identities WHERE account_id = @keep);
            INSERT INTO owned_items (account_id, category, item)
            SELECT @keep, category, item FROM owned_items WHERE account_id = @retire
            ON CONFLICT DO NOTHING;
            UPDATE refresh_tokens SET revoked_at = @now WHERE account_id = @retire AND revoked_at IS NULL;
            UPDATE accounts SET merged_into = @keep WHERE merged_into = @retire;
            UPDATE accounts SET status = @retired, token_generation = token_generation + 1, merged_into = @keep WHERE id = @retire;
            """,
            cancellationToken,
            ("@keep", keepId),
            ("@retire", retireId),
            ("@now", now),
            ("@retired", (int)AccountStatus.Retired)).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        if (coins > 0)
        {
            metrics?.LedgerChanged(CoinReasons.Merge, coins, rows: 2);
        }
        return new MergeResult(MergeOutcome.Merged, coins, kept);
    }

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Tells a repeat of the same link from a conflict. The owner may come through merged_into, so
    /// a link still on a retired account counts as AlreadyLinked for the account that was kept.
    /// </summary>
    private static LinkResult Claimed(string accountId, string owner) =>
        owner == accountId ? new LinkResult(LinkOutcome.AlreadyLinked) : new LinkResult(LinkOutcome.LinkedElsewhere, owner);

    private static async Task<string?> OwnerAsync(StoreTransaction transaction, string issuer, string subject, CancellationToken cancellationToken) =>
        await transaction.ScalarAsync(OwnerSql, cancellationToken, ("@issuer", issuer), ("@subject", subject)).ConfigureAwait(false) as string;

    /// <returns>False when the provider account was linked already, by a transaction that committed first.</returns>
    private static async Task<bool> ClaimAsync(StoreTransaction transaction, string accountId, ProviderLink link, long now, CancellationToken cancellationToken) =>
        await transaction.ExecuteAsync(
            ClaimSql,
            cancellationToken,
            ("@issuer", link.Issuer),
            ("@subject", link.Subject),
            ("@provider", link.ProviderId),
            ("@account", accountId),
            ("@now", now)).ConfigureAwait(false) == 1;

    private static async Task<AccountStatus?> StatusAsync(StoreTransaction transaction, string accountId, CancellationToken cancellationToken) =>
        await transaction.Int64Async("SELECT status FROM accounts WHERE id = @account;", cancellationToken, ("@account", accountId)).ConfigureAwait(false) is { } status
            ? (AccountStatus)status
            : null;

    private static async Task<bool> HasProviderAsync(StoreTransaction transaction, string accountId, string providerId, CancellationToken cancellationToken) =>
        await transaction.ScalarAsync(
            "SELECT 1 FROM account_identities WHERE account_id = @account AND provider_id = @provider;",
            cancellationToken,
            ("@account", accountId),
            ("@provider", providerId)).ConfigureAwait(false) is not null;
}
