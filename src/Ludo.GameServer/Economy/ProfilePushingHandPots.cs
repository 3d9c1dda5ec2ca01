/*
 * Wraps the hand pots and, after a call that moved coins, sends each account in the result its
 * stored balance through the pusher. The inner call is awaited first, so the push reads the
 * balance after the move. Calls that only open, list, tidy or total pass straight through.
 */
using Ludo.GameServer.Store;

namespace Ludo.GameServer.Economy;

/// <summary>The hand pots, telling every player whose coins a table moved the balance after it.</summary>
public sealed class ProfilePushingHandPots(HandPots inner, ProfilePusher pusher) : IHandPots
{
    public Task<long> OpenHandAsync(string tableName, CancellationToken cancellationToken = default) => inner.OpenHandAsync(tableName, cancellationToken);

    public async Task<BootCollection> CollectBootAsync(long handId, IReadOnlyList<string> accountIds, long boot, CancellationToken cancellationToken = default)
    {
        var collection = await inner.CollectBootAsync(handId, accountIds, boot, cancellationToken).ConfigureAwait(false);
        // A boot that was not collected goes back to the table without any push.
        if (collection.Collected)
        {
            await PushAsync(collection.Balances.Keys, cancellationToken).ConfigureAwait(false);
        }
        return collection;
    }

    public async Task<PotClosing> PayOutAsync(long handId, IReadOnlyList<(string AccountId, long Coins)> payouts, CancellationToken cancellationToken = default) =>
        await PushedAsync(await inner.PayOutAsync(handId, payouts, cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);

    public async Task<PotClosing> RefundAsync(long handId, CancellationToken cancellationToken = default) =>
        await PushedAsync(await inner.RefundAsync(handId, cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);

    public Task<IReadOnlyList<OpenPot>> OpenPotsAsync(CancellationToken cancellationToken = default) => inner.OpenPotsAsync(cancellationToken);

    public Task<int> CloseEmptyHandsAsync(CancellationToken cancellationToken = default) => inner.CloseEmptyHandsAsync(cancellationToken);

    public Task<CoinTotals> TotalsAsync(CancellationToken cancellationToken = default) => inner.TotalsAsync(cancellationToken);

    /// <summary>
    /// The shared end of payout and refund: a hand that was already closed is returned as it is, so
    /// a repeated close does not announce balances again.
    /// </summary>
    private async Task<PotClosing> PushedAsync(PotClosing closing, CancellationToken cancellationToken)
    {
        if (!closing.AlreadyClosed)
        {
            await PushAsync(closing.Balances.Keys, cancellationToken).ConfigureAwait(false);
        }
        return closing;
    }

    private async Task PushAsync(IEnumerable<string> accountIds, CancellationToken cancellationToken)
    {
        foreach (var accountId in accountIds)
        {
            // Accounts are told one after the other. The pusher logs ordinary failures, but a
            // cancellation still throws from here, although the inner call has already finished.
            await pusher.PushAsync(accountId, collectable: false, cancellationToken).ConfigureAwait(false);
        }
    }
}
