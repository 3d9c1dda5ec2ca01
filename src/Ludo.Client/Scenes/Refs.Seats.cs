namespace Ludo;

public sealed partial class Refs
{
    /// <summary>The private room's waiting-player slots, one per friend who can join.</summary>
    public List<UIWaitPrivateRoomPlayer> privateWaitingPlayers = [];

    public CountDownView? countDownView;
}
