using Common;
using Ludo.Protocol;
using Platform.Logging;

namespace Lobby;

/// <summary>
/// Rewarded adverts. The desktop has no advert network, so <see cref="Provider"/> stays null and the advert
/// button is hidden; with a network the server pays only a reward id that the network confirms to it.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>
{
    private bool _initialized;

    /// <summary>The advert network, set by the program before the lobby opens; null when there is none.</summary>
    public static IAdvertProvider? Provider { get; set; }

    public static bool HasAdverts => Provider is not null;

    /// <summary>Shows a rewarded advert; the reward is asked for when the network says it was earned.</summary>
    public void ShowRewardedAdvert()
    {
        if (Provider is not { } provider)
        {
            Log.Warning("No advert network: nothing to show.");
            return;
        }
        provider.ShowRewarded(OnUserEarnedReward);
    }

    public void OnUserEarnedReward(string rewardId)
    {
        var message = new ServerObject().PutUtfString("reward_id", rewardId);
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.WatchRewardedAd, message, DailyTaskManager.LobbyRoom);
    }

    protected override void OnStart()
    {
        if (_initialized || Provider is not { } provider)
        {
            return;
        }
        _initialized = true;
        provider.Initialize(() => Log.Info("The advert network is ready."));
    }
}
