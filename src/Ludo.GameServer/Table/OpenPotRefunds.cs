using Ludo.GameServer.Store;

namespace Ludo.GameServer.Table;

/// <summary>
/// At start: a hand left open by an earlier run of the server (stopped or crashed mid-hand) can never be
/// played on, so every player gets back what they paid into it, and a hand that never took its boot is closed.
/// </summary>
public static class OpenPotRefunds
{
    public static async Task RefundAllAsync(IHandPots pots, ILogger logger, CancellationToken cancellationToken = default)
    {
        foreach (var pot in await pots.OpenPotsAsync(cancellationToken).ConfigureAwait(false))
        {
            await pots.RefundAsync(pot.HandId, cancellationToken).ConfigureAwait(false);
            logger.LogWarning(
                "Refunded hand {Hand} of {Table}, left open by an earlier run: {Pot} coins back to {Players} players",
                pot.HandId,
                pot.TableName,
                pot.Pot,
                pot.Contributions.Count);
        }
        if (await pots.CloseEmptyHandsAsync(cancellationToken).ConfigureAwait(false) is var closed and > 0)
        {
            logger.LogWarning("Closed {Hands} hands left open by an earlier run before their boot was taken; no coins moved", closed);
        }
    }
}
