/*
 * Checks the online screen: the list of entry fees with their prizes, and what a tap on a fee does
 * for a balance that is enough, too small or not known. LobbyScene sets the balance through coins,
 * and its offline option puts a robot game for two into GameData beforehand. That earlier mode is
 * the marker: it is replaced when a game starts and must survive a refusal.
 */
using Common;
using Lobby;
using Platform.UI;

namespace Ludo.Client.Tests.Lobby.Screens;

[Collection(SharedContextsCollection.Name)]
public sealed class PlayOnlineScreenTests
{
    [Fact]
    public void The_entries_show_the_prize_for_the_chosen_number_of_players()
    {
        using var lobby = new LobbyScene(coins: 10_000);
        lobby.Tap("PlayOnlineButton");
        lobby.Tap("UIPlayOnline/FourPlayers");

        // The prize is the fee times the number of players: 100 × 4 = 400, and 100 × 2 = 200
        // further down.
        Assert.Equal("Entry Fee: 100 Coins\nWinning Price: 400 Coins", EntryText(lobby, 100));
        Assert.Equal("Entry Fee: 500 Coins\nWinning Price: 2000 Coins", EntryText(lobby, 500));

        lobby.Tap("UIPlayOnline/TwoPlayers");
        Assert.Equal("Entry Fee: 100 Coins\nWinning Price: 200 Coins", EntryText(lobby, 100));
        Assert.Equal("Entry Fee: 500 Coins\nWinning Price: 1000 Coins", EntryText(lobby, 500));
        Assert.Equal(PlayOnlineScreenBuilder.EntryFees.Length, lobby.Find("UIPlayOnline/EntryFees").Children.Count);
    }

    [Theory]
    [InlineData(500, true)]
    [InlineData(499, false)]
    public void A_balance_equal_to_the_fee_is_enough_and_one_coin_less_shows_the_panel(int coins, bool starts)
    {
        using var lobby = new LobbyScene(offline: true, coins: coins);
        lobby.Tap("PlayOnlineButton");
        lobby.Tap("UIPlayOnline/FourPlayers");
        lobby.Tap("UIPlayOnline/EntryFees/EntryFee500");

        Assert.Equal(starts ? SceneNames.Ludo : SceneNames.Dashboard, lobby.Scene);
        // Engine.Find gives null for a missing panel, where LobbyScene.Find would throw; after a
        // start the lobby scene has been left.
        Assert.Equal(!starts, lobby.Engine.Find("NotEnoughCoins") is not null);
        // A refused fee writes nothing: the robot game chosen before is still the mode.
        Assert.Equal(!starts, GameData.Offline);
        Assert.Equal(!starts, GameData.Robot);
        // On a refusal the count stays at the robot game's 2, although four players were chosen on
        // the screen.
        Assert.Equal(starts ? 4 : 2, GameData.PlayerCount);
        Assert.Equal(starts ? 500 : 0, GameData.EntryFee);
    }

    [Fact]
    public void Without_a_profile_from_the_server_a_fee_says_something_went_wrong()
    {
        // Without coins the profile counts as not loaded, so the fee brings an error message and
        // not the panel for too few coins.
        using var lobby = new LobbyScene(offline: true);
        lobby.Tap("PlayOnlineButton");
        lobby.Tap("UIPlayOnline/EntryFees/EntryFee100");

        Assert.Equal(SceneNames.Dashboard, lobby.Scene);
        Assert.Equal("Some thing went wrong! Try again.", lobby.ToastText);
        Assert.True(GameData.Offline);
    }

    [Fact]
    public void Showing_the_screen_again_rebuilds_the_list_and_takes_blue()
    {
        using var lobby = new LobbyScene(coins: 0);
        GameData.SelectedColor = Data.Color.Red;
        lobby.Tap("PlayOnlineButton");
        Assert.Equal(Data.Color.Blue, GameData.SelectedColor);
        lobby.Tap("UIPlayOnline/Back");
        lobby.Tap("PlayOnlineButton");

        // The count is exact, so entries left over from the first showing would fail it.
        Assert.Equal(PlayOnlineScreenBuilder.EntryFees.Length, lobby.Find("UIPlayOnline/EntryFees").Children.Count);
    }

    /// <summary>
    /// Finds the entry by the fee in its object name, not by its place in the list.
    /// </summary>
    private static string EntryText(LobbyScene lobby, int fee) =>
        lobby.Find($"UIPlayOnline/EntryFees/EntryFee{fee}").GetComponentInChildren<Text>()!.Value;
}
