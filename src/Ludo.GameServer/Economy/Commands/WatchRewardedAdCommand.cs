using Ludo.GameServer.Store;
using Ludo.GameServer.Zone;
using Ludo.Protocol;
using Microsoft.Extensions.Options;

namespace Ludo.GameServer.Economy.Commands;

/// <summary>An advert's reward: only when the advert network confirms the reward id, once per id, a few a day, the amount the server's.</summary>
public sealed class WatchRewardedAdCommand(IAdRewardVerifier verifier, IEconomyStore store, IOptionsMonitor<EconomyOptions> options, ProfilePusher pusher) : EconomyCommand
{
    public override string Command => "control.watch_rewarded_ad";

    public override async Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken)
    {
        var userId = request.Session.UserId;
        var rewardId = Text(request.Parameters, "reward_id", maxLength: 128);
        if (rewardId is null || !await verifier.ConfirmsAsync(userId, rewardId, cancellationToken).ConfigureAwait(false))
        {
            Fail(request);
            return;
        }
        var settings = options.CurrentValue;
        var outcome = await store.CappedRewardAsync(userId, CoinReasons.Ad, $"ad:{rewardId}", settings.AdReward, settings.AdRewardsPerDay, cancellationToken).ConfigureAwait(false);
        if (!outcome.Paid)
        {
            Fail(request);
            return;
        }
        Reply(request, new ServerObject().PutInt("coins", settings.AdReward));
        // No collect dialog comes with this reward, so the balance shows at once rather than waiting for a claim.
        await pusher.PushAsync(request.Session.UserId, collectable: false, cancellationToken).ConfigureAwait(false);
    }
}
