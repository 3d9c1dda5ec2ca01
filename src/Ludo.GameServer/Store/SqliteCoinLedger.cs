/*
 * Applies one coin change to an account in an immediate transaction of its own: LedgerRows does
 * the work inside it, and this class decides whether it is kept.
 */
namespace Ludo.GameServer.Store;

public sealed class SqliteCoinLedger(SqliteDatabase database, TimeProvider time, Metrics.ServerMetrics? metrics = null) : ICoinLedger
{
    public async Task<CoinChange> ApplyAsync(string accountId, long delta, string reason, string idempotencyKey, CancellationToken cancellationToken = default)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = connection.BeginTransaction(deferred: false);
        var change = await LedgerRows.ApplyAsync(transaction, accountId, delta, reason, idempotencyKey, time.GetUtcNow().ToUnixTimeMilliseconds(), cancellationToken).ConfigureAwait(false);
        // With another result the transaction is disposed uncommitted, which rolls it back; the
        // metric waits until the commit has succeeded.
        if (change.Result == CoinChangeResult.Applied)
        {
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            metrics?.LedgerChanged(reason, delta);
        }
        return change;
    }
}
