namespace Ludo.GameServer.Store;

public sealed class SqliteCoinLedger(SqliteDatabase database, TimeProvider time) : ICoinLedger
{
    public async Task<CoinChange> ApplyAsync(string accountId, long delta, string reason, string idempotencyKey, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        ArgumentException.ThrowIfNullOrWhiteSpace(idempotencyKey);
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginTransaction(deferred: false);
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
            write.Parameters.AddWithValue("$now", time.GetUtcNow().ToUnixTimeMilliseconds());
            await write.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return new CoinChange(CoinChangeResult.Applied, after);
    }

    private static async Task<long?> BalanceAsync(Microsoft.Data.Sqlite.SqliteTransaction transaction, string accountId, CancellationToken cancellationToken)
    {
        await using var command = transaction.Connection!.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT coins FROM accounts WHERE id = $account;";
        command.Parameters.AddWithValue("$account", accountId);
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) as long?;
    }
}
