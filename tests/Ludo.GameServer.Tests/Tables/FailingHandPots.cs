using Ludo.GameServer.Store;

namespace Ludo.GameServer.Tests.Tables;

/// <summary>The real hand pots, made to fail on purpose: a collection whose reply is lost after it was stored, or pay-outs that throw.</summary>
internal sealed class FailingHandPots(IHandPots real) : IHandPots
{
    /// <summary>When set, the boot is taken and stored, then the call fails as if its answer was lost.</summary>
    public bool LoseCollectionReply { get; set; }

    /// <summary>Pay-outs (and refunds of finished hands) that fail, from the next one on.</summary>
    public int PayOutFailures { get; set; }

    public int PayOutCalls { get; private set; }

    public Task<long> OpenHandAsync(string tableName, CancellationToken cancellationToken = default) => real.OpenHandAsync(tableName, cancellationToken);

    public async Task<BootCollection> CollectBootAsync(long handId, IReadOnlyList<string> accountIds, long boot, CancellationToken cancellationToken = default)
    {
        var collection = await real.CollectBootAsync(handId, accountIds, boot, cancellationToken);
        return LoseCollectionReply ? throw new IOException("The store's answer was lost.") : collection;
    }

    public Task<PotClosing> PayOutAsync(long handId, IReadOnlyList<(string AccountId, long Coins)> payouts, CancellationToken cancellationToken = default)
    {
        PayOutCalls++;
        return PayOutFailures-- > 0 ? throw new IOException("The store is away.") : real.PayOutAsync(handId, payouts, cancellationToken);
    }

    public Task<PotClosing> RefundAsync(long handId, CancellationToken cancellationToken = default) => real.RefundAsync(handId, cancellationToken);

    public Task<IReadOnlyList<OpenPot>> OpenPotsAsync(CancellationToken cancellationToken = default) => real.OpenPotsAsync(cancellationToken);

    public Task<CoinTotals> TotalsAsync(CancellationToken cancellationToken = default) => real.TotalsAsync(cancellationToken);
}
