namespace Ludo.GameServer.Economy;

/// <summary>The desktop has no advert network: nothing can be confirmed, so no advert pays.</summary>
public sealed class NoAdRewardVerifier : IAdRewardVerifier
{
    public Task<bool> ConfirmsAsync(string accountId, string rewardId, CancellationToken cancellationToken) => Task.FromResult(false);
}
