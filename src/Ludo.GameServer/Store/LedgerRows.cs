using Microsoft.Data.Sqlite;

namespace Ludo.GameServer.Store;

/// <summary>
/// One coin change inside a transaction the caller holds: the balance and its ledger row together, refused when
/// the key was used before or the balance would go below zero. The caller commits, or rolls back on a refusal.
/// </summary>
internal static class LedgerRows
{
    public static async Task<CoinChange> ApplyAsync(
        SqliteTransaction transaction,
        string accountId,
        long delta,
        string reason,
        string idempotencyKey,
        long now,
        CancellationToken cancellationToken)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        ArgumentException.ThrowIfNullOrWhiteSpace(idempotencyKey);
        var connection = transaction.Connection!;
        await using (var seen = connection.CreateCommand())
        {
            seen.Transaction = transaction;
            seen.CommandText = "SELECT 1 FROM coin_ledger WHERE idempotency_key = $key;";
            seen.Parameters.AddWithValue("$key", idempotencyKey);
            if (await seen.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is not null)
            {
                return new CoinChange(CoinChangeResult.AlreadyApplied, await BalanceAsync(transaction, accountId, cancellationToken).ConfigureAwait(false) ?? 0);
            }
        }
        var balance = await BalanceAsync(transaction, accountId, cancellationToken).ConfigureAwait(false);
        if (balance is null)
        {
            return new CoinChange(CoinChangeResult.UnknownAccount, 0);
        }
        var after = balance.Value + delta;
        if (after < 0)
        {
            return new CoinChange(CoinChangeResult.Insufficient, balance.Value);
        }
        await using (var write = connection.CreateCommand())
        {
            write.Transaction = transaction;
            write.CommandText = """
                UPDATE accounts SET coins = $after WHERE id = $account;
                INSERT INTO coin_ledger (account_id, delta, balance_after, reason, idempotency_key, created_at)
                VALUES ($account, $delta, $after, $reason, $key, $now);
                """;
            write.Parameters.AddWithValue("$account", accountId);
            write.Parameters.AddWithValue("$delta", delta);
            write.Parameters.AddWithValue("$after", after);
            write.Parameters.AddWithValue("$reason", reason);
            write.Parameters.AddWithValue("$key", idempotencyKey);
            write.Parameters.AddWithValue("$now", now);
            await write.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        return new CoinChange(CoinChangeResult.Applied, after);
    }

    public static async Task<long?> BalanceAsync(SqliteTransaction transaction, string accountId, CancellationToken cancellationToken)
    {
        await using var command = transaction.Connection!.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT coins FROM accounts WHERE id = $account;";
        command.Parameters.AddWithValue("$account", accountId);
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) as long?;
    }
}
