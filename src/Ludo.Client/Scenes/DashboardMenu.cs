using Common.Language;
using Ludo;
using Platform.Scenes;

namespace Common;

/// <summary>
/// The lobby's offline choices: a robot table or pass-and-play for two or four, and the mode played
/// last again. Each choice fills the game mode and opens the table.
/// </summary>
public sealed class DashboardMenu : Behaviour
{
    public void PlayWithRobots(int playerCount)
    {
        GameData.PlayWithRobot(playerCount);
        OpenTable();
    }

    public void PassAndPlay(int playerCount)
    {
        GameData.PassAndPlay(playerCount, [.. Enumerable.Range(1, playerCount).Select(SeatName)]);
        OpenTable();
    }

    /// <summary>A seat's default name in the player's language; the table shows names as typed, so it has no font tag.</summary>
    private static string SeatName(int seat) => LanguageManager.FormatText("player_name", "Player {0}", seat);

    /// <summary>The offline mode of the last table, unchanged (same seats and names).</summary>
    public void PlayAgain() => OpenTable();

    private void OpenTable()
    {
        AudioService.Singleton.Play(SoundType.ButtonClick);
        Engine.Scenes.LoadScene(SceneNames.Ludo);
    }
}
