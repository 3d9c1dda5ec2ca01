namespace Ludo.GameServer.Economy;

/// <summary>The advert network's server-side confirmation that a player earned a reward.</summary>
public interface IAdRewardVerifier
{
    /// <summary>Whether the network confirms that <paramref name="rewardId"/> was earned by this account.</summary>
    Task<bool> ConfirmsAsync(string accountId, string rewardId, CancellationToken cancellationToken);
}
