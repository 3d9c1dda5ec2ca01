/*
 * Covers the two offline ways to play, against robots and by passing the device round, from the
 * lobby screen to the table. The tests tap through the screens and then read GameData, which is
 * where the choices are handed to the table scene. A refused start must leave both the scene and
 * GameData as they were. LobbyScene begins in online mode, so an offline flag seen afterwards
 * comes from the test.
 */
using Common;
using Lobby;
using Platform.UI;

namespace Ludo.Client.Tests.Lobby.Screens;

[Collection(SharedContextsCollection.Name)]
public sealed class OfflineScreenTests
{
    [Fact]
    public void A_robot_game_for_four_opens_the_table_and_the_screen_returns_to_two_players()
    {
        using var lobby = new LobbyScene();
        // Yellow is set first so that the change to blue shows that opening the screen resets the
        // colour.
        GameData.SelectedColor = Data.Color.Yellow;
        lobby.Tap("PlayWithRobotButton");
        Assert.Equal(Data.Color.Blue, GameData.SelectedColor);
        lobby.Tap("UIPlayWithRobot/FourPlayers");
        // Leaves with four players chosen, so that the second visit shows whether the choice was
        // forgotten.
        lobby.Tap("UIPlayWithRobot/Back");
        lobby.Tap("PlayWithRobotButton");
        var screen = lobby.Screen<UIPlayWithRobot>();
        Assert.Equal(2, screen.PlayerCount);
        Assert.True(lobby.Find("UIPlayWithRobot/TwoPlayers").GetComponent<Toggle>()!.IsOn);

        lobby.Tap("UIPlayWithRobot/FourPlayers");
        lobby.Tap("UIPlayWithRobot/Play");

        Assert.Equal(SceneNames.Ludo, lobby.Scene);
        Assert.True(GameData.Offline);
        Assert.True(GameData.Robot);
        Assert.Equal(4, GameData.PlayerCount);
        // Names belong to pass and play alone; a robot game leaves them null.
        Assert.Null(GameData.offlineNames);
    }

    [Fact]
    public void Two_players_on_red_and_yellow_send_the_names_of_fields_three_and_four_only()
    {
        using var lobby = new LobbyScene();
        lobby.Tap("PassAndPlayButton");
        lobby.Tap("UIPassAndPlay/ColourChoice/RedYellow");
        Assert.Equal(Data.Color.Red, GameData.SelectedColor);
        // With two players the four fields form two pairs, one for each colour choice, so both
        // pairs start as Player1 and Player2.
        Assert.Equal(["Player1", "Player2", "Player1", "Player2"], Names(lobby));
        // Field one is not in play on red and yellow, so its blank name must not stop the game.
        lobby.Type("UIPassAndPlay/PlayerName1", "");
        lobby.Type("UIPassAndPlay/PlayerName3", "Asha");
        lobby.Type("UIPassAndPlay/PlayerName4", " Ravi");
        lobby.Tap("UIPassAndPlay/Play");

        Assert.Equal(SceneNames.Ludo, lobby.Scene);
        // The space before Ravi is kept: names are checked for being blank but not trimmed.
        Assert.Equal(["Asha", " Ravi"], GameData.offlineNames!);
        Assert.Equal(2, GameData.PlayerCount);
        Assert.False(GameData.Robot);
    }

    [Fact]
    public void Locked_name_fields_are_faded_and_take_no_typing()
    {
        using var lobby = new LobbyScene();
        lobby.Tap("PassAndPlayButton");
        var group = lobby.Find("UIPassAndPlay/PlayerName3").GetComponent<CanvasGroup>()!;

        Assert.Equal(UIPassAndPlay.LockedAlpha, group.Alpha);
        lobby.Tap("UIPassAndPlay/PlayerName3");
        lobby.Engine.Input.Type("x");
        lobby.Host.Step(LobbyScene.Frame);
        // Index 2 is the third field, which is locked while blue and green play, so it still has
        // its default name.
        Assert.Equal("Player1", Names(lobby)[2]);
    }

    /// <summary>
    /// Spaces alone count as blank. Field four is in play only with four players, hence the extra
    /// tap for that row.
    /// </summary>
    [Theory]
    [InlineData("PlayerName2", "   ", 2)]
    [InlineData("PlayerName4", "", 4)]
    public void A_blank_name_of_a_seat_in_play_is_refused(string field, string name, int players)
    {
        using var lobby = new LobbyScene();
        lobby.Tap("PassAndPlayButton");
        if (players == 4)
        {
            lobby.Tap("UIPassAndPlay/FourPlayers");
        }
        lobby.Type($"UIPassAndPlay/{field}", name);
        lobby.Tap("UIPassAndPlay/Play");

        Assert.Equal(SceneNames.Dashboard, lobby.Scene);
        Assert.Equal("Enter valid player name..", lobby.ToastText);
        // The game began online, so false here shows that the refused start wrote nothing.
        Assert.False(GameData.Offline);
    }

    [Fact]
    public void Four_players_name_the_fields_one_to_four_and_going_back_to_two_resets_them()
    {
        using var lobby = new LobbyScene();
        lobby.Tap("PassAndPlayButton");
        lobby.Tap("UIPassAndPlay/FourPlayers");
        Assert.Equal(["Player1", "Player2", "Player3", "Player4"], Names(lobby));
        // With four players every colour is taken, so there is nothing to choose.
        Assert.False(lobby.Find("UIPassAndPlay/ColourChoice").ActiveSelf);
        lobby.Type("UIPassAndPlay/PlayerName1", "Asha");

        lobby.Tap("UIPassAndPlay/TwoPlayers");

        // The typed "Asha" is gone as well: changing the number of players puts the default names
        // back.
        Assert.Equal(["Player1", "Player2", "Player1", "Player2"], Names(lobby));
        Assert.True(lobby.Find("UIPassAndPlay/ColourChoice/BlueGreen").GetComponent<Toggle>()!.IsOn);
        Assert.Equal(Data.Color.Blue, GameData.SelectedColor);
    }

    [Fact]
    public void Play_again_after_an_offline_table_opens_the_same_mode()
    {
        using var lobby = new LobbyScene();
        // The scene opened by the constructor is left and loaded again, so that the lobby starts
        // up with an offline game already in GameData, as after a finished table.
        lobby.Engine.Scenes.LoadScene(SceneNames.Login);
        GameData.PassAndPlay(2, ["Asha", "Ravi"]);
        lobby.Engine.Scenes.LoadScene(SceneNames.Dashboard);
        lobby.Host.Step(LobbyScene.Frame);

        lobby.Tap("PlayAgain");

        Assert.Equal(SceneNames.Ludo, lobby.Scene);
        Assert.Equal(["Asha", "Ravi"], GameData.offlineNames!);
    }

    /// <summary>
    /// Reads the fields in order from one to four, whether locked or not.
    /// </summary>
    private static List<string> Names(LobbyScene lobby) =>
        [.. Enumerable.Range(1, 4).Select(i => lobby.Find($"UIPassAndPlay/PlayerName{i}").GetComponentInChildren<InputField>()!.Value)];
}
