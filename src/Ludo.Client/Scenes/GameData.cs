using Ludo.Data;

namespace Common;

/// <summary>
/// The game mode chosen in the lobby, handed to the table. Main thread only; the values survive scene
/// changes so that a table reloaded with change-table starts in the same mode.
/// </summary>
public static class GameData
{
    public static bool PrivateRoom;
    public static string? PrivateCode;
    public static bool CreateRoom;
    public static int PlayerCount;
    public static int EntryFee;
    public static Color SelectedColor = Color.Blue;
    public static bool Offline;
    public static bool Robot;
    public static List<string>? offlineNames;

    public static void PlayOnline(int playerCount, int fee)
    {
        Reset();
        PrivateRoom = false;
        PlayerCount = playerCount;
        EntryFee = fee;
    }

    public static void PlayWithFriend(string privateCode, int selectedEntryAmount, bool createRoom)
    {
        Reset();
        PrivateRoom = true;
        PrivateCode = privateCode;
        EntryFee = selectedEntryAmount;
        CreateRoom = createRoom;
    }

    public static void PassAndPlay(int playerCount, List<string>? names)
    {
        Reset();
        Offline = true;
        Robot = false;
        PlayerCount = playerCount;
        offlineNames = names;
    }

    public static void PlayWithRobot(int playerCount)
    {
        PassAndPlay(playerCount, null);
        Robot = true;
    }

    // Only the mode switches are reset: the count, fee, code and names of the last choice stay until the
    // next choice overwrites them.
    private static void Reset()
    {
        Robot = false;
        Offline = false;
        PrivateRoom = false;
        CreateRoom = false;
    }
}
