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
}
