using Ludo.Protocol;

namespace Lobby;

/// <summary>
/// The signed-in player's profile as the game server last sent it. Main thread only; until the first
/// profile arrives <see cref="Initialized"/> is false and the other values are empty.
/// </summary>
public static class ProfileData
{
    public static bool Initialized { get; set; }

    public static string? DisplayName { get; set; }

    public static string? ProfilePic { get; set; }

    public static int Coins { get; set; }

    /// <summary>Takes the profile from the server's "sync_profile" object; a key it lacks reads as empty.</summary>
    public static void Bind(ServerObject data)
    {
        Initialized = true;
        DisplayName = data.GetUtfString("displayName");
        ProfilePic = data.GetUtfString("imageUrl");
        Coins = data.GetInt("coins");
    }
}
