namespace Lobby;

/// <summary>
/// A rewarded-advert network. It shows an advert and, when the player has earned the reward, calls back on
/// the main thread with the reward id that the network's own server confirms to our game server.
/// </summary>
public interface IAdvertProvider
{
    void Initialize(Action onInitialized);

    void ShowRewarded(Action<string> onUserEarnedReward);
}
