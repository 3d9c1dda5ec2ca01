/*
 * Drives the private-room screen as a player would, by taps and typing on object paths, and reads
 * the outcome from the scene name, the toast and the static GameData. Each test builds its own
 * LobbyScene and disposes it at the end, and the shared collection keeps these tests from running
 * in parallel with others that use the same static state. A room created or joined moves to the
 * Ludo scene with the private-room fields set, while a refusal stays on the Dashboard with
 * PrivateRoom false.
 */
using Common;
using Lobby;

namespace Ludo.Client.Tests.Lobby.Screens;

[Collection(SharedContextsCollection.Name)]
public sealed class PlayWithFriendsScreenTests
{
    [Fact]
    public void A_created_room_has_a_six_digit_code_and_the_selected_amount()
    {
        using var lobby = new LobbyScene(coins: 1000);
        // The four players chosen here must survive the creation of the room, since the screen
        // itself is never asked for a player count.
        GameData.PlayOnline(4, 100);
        lobby.Tap("PlayWithFriendsButton");
        // The draw is fixed at 42 to show the padding: it must come out as "000042". A draw over a
        // range other than CodeRange gives -1, which fails the code assertion.
        lobby.Screen<UIPlayWithFriends>().drawCode = range => range == UIPlayWithFriends.CodeRange ? 42 : -1;
        lobby.Tap("UIPlayWithFriends/Plus");
        lobby.Tap("UIPlayWithFriends/CreateRoom");

        Assert.Equal(SceneNames.Ludo, lobby.Scene);
        Assert.True(GameData.PrivateRoom);
        Assert.True(GameData.CreateRoom);
        Assert.Equal("000042", GameData.PrivateCode);
        Assert.Equal(PlayWithFriendsScreenBuilder.EntryAmounts[1], GameData.EntryFee);
        Assert.Equal(4, GameData.PlayerCount);
    }

    [Fact]
    public void Creating_a_room_for_more_than_the_balance_shows_the_panel()
    {
        // One coin short of the amount that a single Plus selects, so this is the highest balance
        // that must still be refused.
        using var lobby = new LobbyScene(coins: PlayWithFriendsScreenBuilder.EntryAmounts[1] - 1);
        lobby.Tap("PlayWithFriendsButton");
        lobby.Tap("UIPlayWithFriends/Plus");
        lobby.Tap("UIPlayWithFriends/CreateRoom");

        Assert.Equal(SceneNames.Dashboard, lobby.Scene);
        Assert.True(lobby.Find("NotEnoughCoins").ActiveSelf);
        Assert.False(GameData.PrivateRoom);
    }

    [Fact]
    public void The_amount_steps_stop_at_both_ends_and_the_screen_starts_at_the_first_again()
    {
        using var lobby = new LobbyScene(coins: 0);
        lobby.Tap("PlayWithFriendsButton");
        var screen = lobby.Screen<UIPlayWithFriends>();
        var amounts = PlayWithFriendsScreenBuilder.EntryAmounts;

        lobby.Tap("UIPlayWithFriends/Minus");
        Assert.Equal(amounts[0], screen.SelectedEntryAmount);
        // From the first amount, Length - 1 taps reach the last one, so the remaining three must
        // have no effect.
        for (var i = 0; i < amounts.Length + 2; i++)
        {
            lobby.Tap("UIPlayWithFriends/Plus");
        }
        Assert.Equal(amounts[^1], screen.SelectedEntryAmount);
        Assert.Equal(amounts[^1].ToString(System.Globalization.CultureInfo.InvariantCulture), screen.entryAmountText!.Value);

        // The same screen object is read before and after, so the return to the first amount comes
        // from reopening it.
        lobby.Tap("UIPlayWithFriends/Back");
        lobby.Tap("PlayWithFriendsButton");
        Assert.Equal(amounts[0], screen.SelectedEntryAmount);
    }

    /// <summary>
    /// The leading zeros of "007" survive because the text is kept rather than the parsed number.
    /// 2147483647 is the largest 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("  123456 ", "123456")]
    [InlineData("007", "007")]
    [InlineData("-5", "-5")]
    [InlineData("2147483647", "2147483647")]
    public void A_join_code_that_is_a_whole_number_is_kept_as_typed_without_the_blanks(string typed, string kept)
    {
        using var lobby = new LobbyScene(coins: 0);
        GameData.PlayOnline(4, 100);
        lobby.Tap("PlayWithFriendsButton");
        lobby.Type("UIPlayWithFriends/PrivateCode", typed);
        lobby.Tap("UIPlayWithFriends/JoinRoom");

        Assert.Equal(SceneNames.Ludo, lobby.Scene);
        Assert.Equal(kept, GameData.PrivateCode);
        Assert.True(GameData.PrivateRoom);
        Assert.False(GameData.CreateRoom);
        // Joining needs no coins and keeps the player count of the earlier table.
        Assert.Equal(4, GameData.PlayerCount);
    }

    /// <summary>
    /// 2147483648 is one above the largest 32-bit integer, and a blank between digits is not
    /// trimmed away, so both are invalid. Blanks alone count as no code.
    /// </summary>
    [Theory]
    [InlineData("", "Enter private code!!")]
    [InlineData("    ", "Enter private code!!")]
    [InlineData("12a456", "Enter valid private code!!")]
    [InlineData("2147483648", "Enter valid private code!!")]
    [InlineData("12 34", "Enter valid private code!!")]
    public void A_bad_join_code_is_refused_with_its_message(string typed, string message)
    {
        using var lobby = new LobbyScene(coins: 1000);
        lobby.Tap("PlayWithFriendsButton");
        lobby.Type("UIPlayWithFriends/PrivateCode", typed);
        lobby.Tap("UIPlayWithFriends/JoinRoom");

        Assert.Equal(SceneNames.Dashboard, lobby.Scene);
        Assert.Equal(message, lobby.ToastText);
        Assert.False(GameData.PrivateRoom);
    }

    [Fact]
    public void Without_a_server_profile_neither_create_nor_join_leaves_the_lobby()
    {
        using var lobby = new LobbyScene(offline: true);
        lobby.Tap("PlayWithFriendsButton");
        lobby.Type("UIPlayWithFriends/PrivateCode", "123456");
        lobby.Tap("UIPlayWithFriends/JoinRoom");
        // Read before the second tap, so this toast belongs to the join attempt alone.
        Assert.Equal("Some thing went wrong! Try again.", lobby.ToastText);
        lobby.Tap("UIPlayWithFriends/CreateRoom");

        Assert.Equal(SceneNames.Dashboard, lobby.Scene);
        Assert.False(GameData.PrivateRoom);
        Assert.True(GameData.Offline);
    }
}
