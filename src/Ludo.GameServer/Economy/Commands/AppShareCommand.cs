using Ludo.GameServer.Store;
using Ludo.GameServer.Zone;
using Ludo.Protocol;
using Microsoft.Extensions.Options;

namespace Ludo.GameServer.Economy.Commands;

/// <summary>A share's reward, as many a day as the settings allow.</summary>
public sealed class AppShareCommand(IEconomyStore store, IOptionsMonitor<EconomyOptions> options, ProfilePusher pusher) : EconomyCommand
{
    public override string Command => "control.app_share";

    public override async Task HandleAsync(ExtensionRequest request, CancellationToken cancellationToken)
    {
        if (Text(request.Parameters, "type") is not ("facebook" or "whatsapp"))
        {
            Fail(request);
            return;
        }
        var settings = options.CurrentValue;
        var outcome = await store.CappedRewardAsync(request.Session.UserId, CoinReasons.Share, key: null, settings.ShareReward, settings.ShareRewardsPerDay, cancellationToken).ConfigureAwait(false);
        if (!outcome.Paid)
        {
            Fail(request);
            return;
        }
        Reply(request, new ServerObject().PutInt("coins", settings.ShareReward));
        // No collect dialog comes with this reward, so the balance shows at once rather than waiting for a claim.
        await pusher.PushAsync(request.Session.UserId, collectable: false, cancellationToken).ConfigureAwait(false);
    }
}
