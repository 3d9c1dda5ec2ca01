/*
 * Checks what carries over in the static game mode when one way of playing follows another. A test
 * sets one mode, switches to the next and reads the fields, so a leftover value shows.
 */
using Common;
using Ludo.Data;

namespace Ludo.Client.Tests.Scenes;

[Collection(SharedContextsCollection.Name)]
public sealed class GameDataTests
{
    [Fact]
    public void Online_after_robots_switches_the_mode_off_and_keeps_names_and_code()
    {
        // Sets the room flags and a code first: the switch to robots must clear the flags, while
        // the code outlives both switches.
        GameData.PlayWithFriend("123456", 100, createRoom: true);
        GameData.PlayWithRobot(2);

        Assert.True(GameData.Offline);
        Assert.True(GameData.Robot);
        Assert.Equal(2, GameData.PlayerCount);
        Assert.Null(GameData.offlineNames);
        Assert.False(GameData.PrivateRoom);
        Assert.False(GameData.CreateRoom);

        GameData.PlayOnline(4, 500);

        Assert.False(GameData.Offline);
        Assert.False(GameData.Robot);
        Assert.Equal(4, GameData.PlayerCount);
        Assert.Equal(500, GameData.EntryFee);
        Assert.Equal("123456", GameData.PrivateCode);
        Assert.Null(GameData.offlineNames);
    }

    [Fact]
    public void Pass_and_play_after_robots_turns_the_robots_off()
    {
        GameData.PlayWithRobot(4);
        List<string> names = ["Asha", "Ravi"];

        GameData.PassAndPlay(2, names);

        Assert.True(GameData.Offline);
        Assert.False(GameData.Robot);
        Assert.Equal(2, GameData.PlayerCount);
        // The caller's list itself is held, so later changes to it show in the game mode.
        Assert.Same(names, GameData.offlineNames);
    }

    [Fact]
    public void A_private_room_keeps_the_fee_of_the_room_and_the_last_player_count()
    {
        // The friend room passes no player count, so the 4 set here must remain, while its fee of
        // 1000 replaces the 250.
        GameData.PlayOnline(4, 250);
        GameData.SelectedColor = Color.Red;

        GameData.PlayWithFriend("654321", 1000, createRoom: false);

        Assert.True(GameData.PrivateRoom);
        Assert.False(GameData.CreateRoom);
        Assert.Equal("654321", GameData.PrivateCode);
        Assert.Equal(1000, GameData.EntryFee);
        Assert.Equal(4, GameData.PlayerCount);
        Assert.Equal(Color.Red, GameData.SelectedColor);
    }
}
