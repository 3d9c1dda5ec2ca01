using Ludo.Protocol;

namespace Ludo.GameServer.Economy;

/// <summary>The bodies of the balance pushes, in one place so the lobby and the economy send them alike.</summary>
public static class ProfileFrames
{
    public const string SyncProfile = "sync_profile";

    public const string ShowCollect = "show_collect";

    /// <param name="collectable">True for a reward the client counts up to; false for a balance shown at once.</param>
    public static ServerObject Profile(string displayName, long coins, bool collectable) => new ServerObject()
        .PutUtfString("displayName", displayName)
        .PutUtfString("imageUrl", "")
        .PutInt("coins", ClampToInt(coins))
        .PutBool("collectable", collectable);

    public static ServerObject Collect(long coins) => new ServerObject().PutInt("coins", ClampToInt(coins));

    public static int ClampToInt(long coins) => (int)Math.Clamp(coins, 0, int.MaxValue);
}
