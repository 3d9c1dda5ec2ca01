using Ludo.GameServer.Store;
using Ludo.GameServer.Zone;

namespace Ludo.GameServer.Economy;

/// <summary>Tells a player's client its balance after a change, on the lobby room where the client listens for it.</summary>
/// <remarks>The zone is reached lazily: it is built from the rooms' commands, some of which push balances.</remarks>
public sealed class ProfilePusher(IAccountStore accounts, Lazy<Zone.Zone> zone, ILogger<ProfilePusher> logger)
{
    private void Send(Session session, string displayName, long coins, bool collectable) =>
        session.SendResponse(ProfileFrames.SyncProfile, ProfileFrames.Profile(displayName, coins, collectable), zone.Value.Lobby);

    /// <summary>The collect dialog for coins already credited.</summary>
    public void ShowCollect(Session session, long coins) =>
        session.SendResponse(ProfileFrames.ShowCollect, ProfileFrames.Collect(coins), zone.Value.Lobby);

    /// <summary>Sends the stored balance to the account's session, when it has one; a failure is logged, never thrown.</summary>
    /// <remarks>Called after coins moved: the move stands whatever happens to the message.</remarks>
    public async Task PushAsync(string accountId, bool collectable, CancellationToken cancellationToken = default)
    {
        try
        {
            if (zone.Value.FindSession(accountId) is not { } session)
            {
                return;
            }
            if (await accounts.FindAsync(accountId, cancellationToken).ConfigureAwait(false) is { } account)
            {
                Send(session, account.DisplayName, account.Coins, collectable);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogWarning(e, "Could not tell user {User} its balance", accountId);
        }
    }
}
