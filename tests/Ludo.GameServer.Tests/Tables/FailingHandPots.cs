using Ludo.GameServer.Store;

namespace Ludo.GameServer.Tests.Tables;

/// <summary>The real hand pots, made to fail on purpose: a collection or pay-out whose reply is lost after it was stored, or pay-outs and refunds that throw.</summary>
internal sealed class FailingHandPots(IHandPots real) : IHandPots
{
    /// <summary>When set, the boot is taken and stored, then the call fails as if its answer was lost.</summary>
    public bool LoseCollectionReply { get; set; }

    private int _refundFailures;
    private int _refundAnswers;
    private int _payOutFailures;
    private int _lostPayOutReplies;
    private int _payOutCalls;
    private int _payOutAnswers;

    /// <summary>Pay-outs that fail before they reach the store, from the next one on.</summary>
    public int PayOutFailures
    {
        get => Volatile.Read(ref _payOutFailures);
        set => Volatile.Write(ref _payOutFailures, value);
    }

    /// <summary>Pay-outs, after those that fail, that the store carries out and whose answer is then lost.</summary>
    public int LostPayOutReplies
    {
        get => Volatile.Read(ref _lostPayOutReplies);
        set => Volatile.Write(ref _lostPayOutReplies, value);
    }

    /// <summary>Refunds that fail before they reach the store, from the next one on.</summary>
    public int RefundFailures
    {
        get => Volatile.Read(ref _refundFailures);
        set => Volatile.Write(ref _refundFailures, value);
    }

    /// <summary>Refunds whose answer reached the table.</summary>
    public int RefundAnswers => Volatile.Read(ref _refundAnswers);

    public int PayOutCalls => Volatile.Read(ref _payOutCalls);

    /// <summary>Pay-outs whose answer reached the table.</summary>
    public int PayOutAnswers => Volatile.Read(ref _payOutAnswers);

    public Task<long> OpenHandAsync(string tableName, CancellationToken cancellationToken = default) => real.OpenHandAsync(tableName, cancellationToken);

    public async Task<BootCollection> CollectBootAsync(long handId, IReadOnlyList<string> accountIds, long boot, CancellationToken cancellationToken = default)
    {
        var collection = await real.CollectBootAsync(handId, accountIds, boot, cancellationToken);
        return LoseCollectionReply ? throw new IOException("The store's answer was lost.") : collection;
    }

    public async Task<PotClosing> PayOutAsync(long handId, IReadOnlyList<(string AccountId, long Coins)> payouts, CancellationToken cancellationToken = default)
    {
        Interlocked.Increment(ref _payOutCalls);
        if (Interlocked.Decrement(ref _payOutFailures) >= 0)
        {
            throw new IOException("The store is away.");
        }
        var closing = await real.PayOutAsync(handId, payouts, cancellationToken);
        if (Interlocked.Decrement(ref _lostPayOutReplies) >= 0)
        {
            throw new IOException("The store's answer was lost.");
        }
        Interlocked.Increment(ref _payOutAnswers);
        return closing;
    }

    public async Task<PotClosing> RefundAsync(long handId, CancellationToken cancellationToken = default)
    {
        if (Interlocked.Decrement(ref _refundFailures) >= 0)
        {
            throw new IOException("The store is away.");
        }
        var closing = await real.RefundAsync(handId, cancellationToken);
        Interlocked.Increment(ref _refundAnswers);
        return closing;
    }

    public Task<IReadOnlyList<OpenPot>> OpenPotsAsync(CancellationToken cancellationToken = default) => real.OpenPotsAsync(cancellationToken);

    public Task<int> CloseEmptyHandsAsync(CancellationToken cancellationToken = default) => real.CloseEmptyHandsAsync(cancellationToken);

    public Task<CoinTotals> TotalsAsync(CancellationToken cancellationToken = default) => real.TotalsAsync(cancellationToken);
}
