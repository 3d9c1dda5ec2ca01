/*
 * Ties sign-ins at outside providers to accounts: it finds the owner, creates an account from a
 * sign-in, adds and removes links, starts sessions and merges two accounts. The writing methods
 * share one pattern: take the database's write turn, open a connection, begin an immediate
 * transaction, check, write, commit. A refusal returns before the commit, so it leaves no change.
 * Ownership is looked up through OwnerSql, which follows merged_into, and MergeAsync keeps that
 * column in the shape the query relies on.
 */
using Microsoft.Data.Sqlite;

namespace Ludo.GameServer.Store;

public sealed class SqliteAccountLinkStore(SqliteDatabase database, TimeProvider time) : IAccountLinkStore
{
    /// <summary>
    /// A sign-in can stay on a retired account after a merge, and COALESCE then gives the account
    /// it was merged into. One hop is enough because MergeAsync repoints older merges: if B went
    /// into A and A then goes into C, B's merged_into becomes C.
    /// </summary>
    private const string OwnerSql = """
        SELECT COALESCE(a.merged_into, a.id) FROM account_identities i JOIN accounts a ON a.id = i.account_id
        WHERE i.issuer = $issuer AND i.subject = $subject;
        """;

    /// <summary>
    /// Returns null when no account holds the sign-in. The id returned may differ from the
    /// account_id stored with the identity, after a merge.
    /// </summary>
    public async Task<string?> FindOwnerAsync(string issuer, string subject, CancellationToken cancellationToken = default)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginTransaction();
        return await transaction.ScalarAsync(OwnerSql, cancellationToken, ("$issuer", issuer), ("$subject", subject)).ConfigureAwait(false) as string;
    }

    /// <summary>
    /// Lists the links stored on this very account, without following merged_into, oldest first and
    /// by provider id when the times are equal. An account without links gives an empty list.
    /// </summary>
    public async Task<IReadOnlyList<string>> ProvidersAsync(string accountId, CancellationToken cancellationToken = default)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT provider_id FROM account_identities WHERE account_id = $account ORDER BY linked_at, provider_id;";
        command.Parameters.AddWithValue("$account", accountId);
        var providers = new List<string>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            providers.Add(reader.GetString(0));
        }
        return providers;
    }

    /// <summary>
    /// Returns null, with nothing written, when the sign-in already has an owner. A negative
    /// welcome amount throws before the database is touched; zero is allowed and still writes a
    /// ledger row, with delta 0.
    /// </summary>
    public async Task<Account?> CreateLinkedAsync(string displayName, long welcomeCoins, ProviderLink link, NewRefreshToken refreshToken, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(welcomeCoins);
        var id = Guid.NewGuid().ToString("N");
        var now = Now;
        // Taken before the connection and held to the end of the method. Disposal runs in reverse
        // order, so the transaction and connection are closed before the next writer gets its
        // turn.
        using var turn = await database.TakeWriteTurnAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        // An immediate transaction takes SQLite's write lock at the start, so no other writer can
        // claim the sign-in between the check below and the insert.
        await using var transaction = connection.BeginTransaction(deferred: false);
        if (await transaction.ScalarAsync(OwnerSql, cancellationToken, ("$issuer", link.Issuer), ("$subject", link.Subject)).ConfigureAwait(false) is not null)
        {
            return null;
        }
        // The account goes in first because the other rows reference it. The ledger row opens with
        // delta and balance both equal to the account's coins, so the two agree from the start.
        // Its idempotency key is the reason, a colon and the new id, which is unique per account.
        await transaction.ExecuteAsync(
            """
            INSERT INTO accounts (id, kind, display_name, coins, created_at) VALUES ($id, 'provider', $name, $coins, $now);
            INSERT INTO coin_ledger (account_id, delta, balance_after, reason, idempotency_key, created_at)
            VALUES ($id, $coins, $coins, $reason, $reason || ':' || $id, $now);
            INSERT INTO account_identities (issuer, subject, provider_id, account_id, linked_at) VALUES ($issuer, $subject, $provider, $id, $now);
            INSERT INTO refresh_tokens (token_hash, family_id, account_id, created_at, expires_at) VALUES ($hash, $family, $id, $now, $expires);
            """,
            cancellationToken,
            ("$id", id),
            ("$name", displayName),
            ("$coins", welcomeCoins),
            ("$reason", CoinReasons.Welcome),
            ("$now", now),
            ("$issuer", link.Issuer),
            ("$subject", link.Subject),
            ("$provider", link.ProviderId),
            ("$hash", refreshToken.Hash),
            ("$family", refreshToken.FamilyId),
            ("$expires", refreshToken.ExpiresAt.ToUnixTimeMilliseconds())).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        // Built from the inserted values without a read back; the empty ban reason and generation
        // 0 match the column defaults.
        return new Account(id, displayName, AccountStatus.Active, "", 0, welcomeCoins);
    }

    /// <summary>
    /// Ownership is checked first, so a repeated link answers AlreadyLinked whatever the account's
    /// status. ProviderTaken means the account holds a different sign-in at the same provider;
    /// checking for it here gives an outcome instead of a unique index error.
    /// </summary>
    public async Task<LinkResult> LinkAsync(string accountId, ProviderLink link, CancellationToken cancellationToken = default)
    {
        using var turn = await database.TakeWriteTurnAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginTransaction(deferred: false);
        if (await transaction.ScalarAsync(OwnerSql, cancellationToken, ("$issuer", link.Issuer), ("$subject", link.Subject)).ConfigureAwait(false) is string owner)
        {
            // The owner is taken after merges: a sign-in left on an account that was merged into
            // this one counts as already linked.
            return owner == accountId ? new LinkResult(LinkOutcome.AlreadyLinked) : new LinkResult(LinkOutcome.LinkedElsewhere, owner);
        }
        // A missing account gives a null status, which also differs from Active and is refused
        // here.
        if (await StatusAsync(transaction, accountId, cancellationToken).ConfigureAwait(false) != AccountStatus.Active)
        {
            return new LinkResult(LinkOutcome.AccountUnavailable);
        }
        if (await HasProviderAsync(transaction, accountId, link.ProviderId, cancellationToken).ConfigureAwait(false))
        {
            return new LinkResult(LinkOutcome.ProviderTaken);
        }
        await transaction.ExecuteAsync(
            "INSERT INTO account_identities (issuer, subject, provider_id, account_id, linked_at) VALUES ($issuer, $subject, $provider, $account, $now);",
            cancellationToken,
            ("$issuer", link.Issuer),
            ("$subject", link.Subject),
            ("$provider", link.ProviderId),
            ("$account", accountId),
            ("$now", Now)).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return new LinkResult(LinkOutcome.Linked);
    }

    /// <summary>
    /// Removes the account's link to a provider unless that would leave a non-guest account with no
    /// link. The count and the delete share one write transaction, so two unlinks cannot each count
    /// on the other's link.
    /// </summary>
    public async Task<UnlinkOutcome> UnlinkAsync(string accountId, string providerId, CancellationToken cancellationToken = default)
    {
        using var turn = await database.TakeWriteTurnAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginTransaction(deferred: false);
        if (!await HasProviderAsync(transaction, accountId, providerId, cancellationToken).ConfigureAwait(false))
        {
            return UnlinkOutcome.NotLinked;
        }
        var others = (long)(await transaction.ScalarAsync(
            "SELECT COUNT(*) FROM account_identities WHERE account_id = $account AND provider_id <> $provider;",
            cancellationToken,
            ("$account", accountId),
            ("$provider", providerId)).ConfigureAwait(false))!;
        var kind = await transaction.ScalarAsync("SELECT kind FROM accounts WHERE id = $account;", cancellationToken, ("$account", accountId)).ConfigureAwait(false) as string;
        // With a single link, others is 0 and an account of kind 'provider' is refused; with two
        // links it is 1 and the delete goes ahead. A guest may drop its last link, as its kind
        // stays 'guest' after linking.
        if (others == 0 && kind != "guest")
        {
            return UnlinkOutcome.LastSignInMethod;
        }
        await transaction.ExecuteAsync(
            "DELETE FROM account_identities WHERE account_id = $account AND provider_id = $provider;",
            cancellationToken,
            ("$account", accountId),
            ("$provider", providerId)).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return UnlinkOutcome.Unlinked;
    }

    /// <summary>
    /// Stores the given token without reading the account's status; RotateAsync checks that when
    /// the token is spent.
    /// </summary>
    public async Task StartSessionAsync(string accountId, NewRefreshToken refreshToken, CancellationToken cancellationToken = default)
    {
        using var turn = await database.TakeWriteTurnAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginTransaction(deferred: false);
        await transaction.ExecuteAsync(
            "INSERT INTO refresh_tokens (token_hash, family_id, account_id, created_at, expires_at) VALUES ($hash, $family, $account, $now, $expires);",
            cancellationToken,
            ("$hash", refreshToken.Hash),
            ("$family", refreshToken.FamilyId),
            ("$account", accountId),
            ("$now", Now),
            ("$expires", refreshToken.ExpiresAt.ToUnixTimeMilliseconds())).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Moves coins, links and items from retireId to keepId and retires the former, in one commit.
    /// Both accounts must be active, so a second merge of the same retired account is refused.
    /// Equal ids are turned down first, since the account would otherwise be retired into itself.
    /// </summary>
    public async Task<MergeResult> MergeAsync(string keepId, string retireId, CancellationToken cancellationToken = default)
    {
        var refused = new MergeResult(MergeOutcome.AccountUnavailable, 0, 0);
        if (keepId == retireId)
        {
            return refused;
        }
        var now = Now;
        using var turn = await database.TakeWriteTurnAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginTransaction(deferred: false);
        if (await StatusAsync(transaction, keepId, cancellationToken).ConfigureAwait(false) != AccountStatus.Active
            || await StatusAsync(transaction, retireId, cancellationToken).ConfigureAwait(false) != AccountStatus.Active)
        {
            return refused;
        }
        // Only the account to be retired must be out of open hands. The merge does not rewrite
        // hand_contributions, so an open hand would go on naming the retired account.
        var inGame = await transaction.ScalarAsync(
            """
            SELECT 1 FROM hand_contributions c JOIN hands h ON h.id = c.hand_id
            WHERE c.account_id = $account AND h.closed_at IS NULL LIMIT 1;
            """,
            cancellationToken,
            ("$account", retireId)).ConfigureAwait(false);
        if (inGame is not null)
        {
            return new MergeResult(MergeOutcome.InGame, 0, 0);
        }
        // Read inside the write transaction, so the amounts hold until the commit. With 300 coins
        // to move and 500 kept, the debit is -300, the credit is 300, and the result reports 300
        // moved and 800 kept. With nothing to move, no ledger rows are written.
        var coins = await LedgerRows.BalanceAsync(transaction, retireId, cancellationToken).ConfigureAwait(false) ?? 0;
        var kept = await LedgerRows.BalanceAsync(transaction, keepId, cancellationToken).ConfigureAwait(false) ?? 0;
        if (coins > 0)
        {
            // Keyed by the retired account: an account is retired once, so its coins can move once.
            var debit = await LedgerRows.ApplyAsync(transaction, retireId, -coins, CoinReasons.Merge, $"{CoinReasons.Merge}:{retireId}:out", now, cancellationToken).ConfigureAwait(false);
            var credit = await LedgerRows.ApplyAsync(transaction, keepId, coins, CoinReasons.Merge, $"{CoinReasons.Merge}:{retireId}:in", now, cancellationToken).ConfigureAwait(false);
            if (debit.Result != CoinChangeResult.Applied || credit.Result != CoinChangeResult.Applied)
            {
                // Throwing skips the commit, so a debit that was applied is rolled back along with
                // the rest.
                throw new InvalidOperationException($"The merge's coin rows were refused ({debit.Result}, {credit.Result}).");
            }
            kept = credit.Balance;
        }
        // Links move only for providers the kept account lacks, which respects the unique index;
        // the others stay on the retired row and resolve through OwnerSql. Items both accounts own
        // are skipped by the conflict clause. Accounts merged into the retired one earlier are
        // repointed to the kept one, so merged_into never needs a second hop. The retired
        // account's refresh tokens are revoked and its token generation goes up by one.
        await transaction.ExecuteAsync(
            """
            UPDATE account_identities SET account_id = $keep
            WHERE account_id = $retire AND provider_id NOT IN (SELECT provider_id FROM account_identities WHERE account_id = $keep);
            INSERT INTO owned_items (account_id, category, item)
            SELECT $keep, category, item FROM owned_items WHERE account_id = $retire
            ON CONFLICT DO NOTHING;
            UPDATE refresh_tokens SET revoked_at = $now WHERE account_id = $retire AND revoked_at IS NULL;
            UPDATE accounts SET merged_into = $keep WHERE merged_into = $retire;
            UPDATE accounts SET status = $retired, token_generation = token_generation + 1, merged_into = $keep WHERE id = $retire;
            """,
            cancellationToken,
            ("$keep", keepId),
            ("$retire", retireId),
            ("$now", now),
            ("$retired", (int)AccountStatus.Retired)).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return new MergeResult(MergeOutcome.Merged, coins, kept);
    }

    /// <summary>
    /// Unix milliseconds, the unit of the time columns. Each read asks the clock again, so a method
    /// that writes several rows with one time keeps it in a local.
    /// </summary>
    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Null means there is no such account. SQLite integers arrive as long, hence the pattern;
    /// callers compare with Active, which refuses null as well.
    /// </summary>
    private static async Task<AccountStatus?> StatusAsync(SqliteTransaction transaction, string accountId, CancellationToken cancellationToken) =>
        await transaction.ScalarAsync("SELECT status FROM accounts WHERE id = $account;", cancellationToken, ("$account", accountId)).ConfigureAwait(false) is long status
            ? (AccountStatus)status
            : null;

    /// <summary>
    /// Looks at links stored on the account itself, so those left on accounts merged into it do not
    /// count.
    /// </summary>
    private static async Task<bool> HasProviderAsync(SqliteTransaction transaction, string accountId, string providerId, CancellationToken cancellationToken) =>
        await transaction.ScalarAsync(
            "SELECT 1 FROM account_identities WHERE account_id = $account AND provider_id = $provider;",
            cancellationToken,
            ("$account", accountId),
            ("$provider", providerId)).ConfigureAwait(false) is not null;
}
