using Ludo.GameServer.Store;

namespace Ludo.GameServer.Table;

/// <summary>
/// At start: a hand left open by an earlier run of the server (stopped or crashed mid-hand) can never be
/// played on, so every player gets back what they paid into it.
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
    }
}
