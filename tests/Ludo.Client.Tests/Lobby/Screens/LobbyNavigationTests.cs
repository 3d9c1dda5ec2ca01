/*
 * Walks through the lobby by keyboard and pointer and checks where Escape, Tab and Enter lead,
 * then the share button and the coin balance. Each test builds its own LobbyScene, whose Tap and
 * Press act and then run a frame, so the result can be read straight after. Typing through the
 * engine's input goes to the focused field, and only takes effect with the next frame a test runs.
 */
using Common;
using Lobby;
using Platform.Input;
using Platform.UI;

namespace Ludo.Client.Tests.Lobby.Screens;

[Collection(SharedContextsCollection.Name)]
public sealed class LobbyNavigationTests
{
    [Fact]
    public void Escape_closes_the_uppermost_thing_open_and_on_the_menu_asks_before_leaving()
    {
        // Coins of 0 still mean a loaded profile, so creating a room opens the panel for too few
        // coins.
        using var lobby = new LobbyScene(coins: 0);
        lobby.Tap("PlayWithFriendsButton");
        lobby.Tap("UIPlayWithFriends/CreateRoom");
        Assert.True(lobby.Find("NotEnoughCoins").ActiveSelf);

        lobby.Press(Key.Escape);
        Assert.False(lobby.Find("NotEnoughCoins").ActiveSelf);
        Assert.True(lobby.Find("UIPlayWithFriends").ActiveSelf);

        lobby.Press(Key.Escape);
        Assert.False(lobby.Find("UIPlayWithFriends").ActiveSelf);
        Assert.True(lobby.Find("MainMenu").ActiveSelf);

        lobby.Press(Key.Escape);
        Assert.True(lobby.Find("ExitDialog").ActiveSelf);
        // Escape on the exit question answers no: it closes the dialog and the game runs on. Only
        // the Yes button quits.
        lobby.Press(Key.Escape);
        Assert.False(lobby.Find("ExitDialog").ActiveSelf);
        Assert.False(lobby.Engine.HasQuit);

        lobby.Press(Key.Escape);
        lobby.Tap("ExitDialog/Box/Yes");
        Assert.True(lobby.Engine.HasQuit);
    }

    [Fact]
    public void Escape_in_a_name_field_puts_the_text_back_instead_of_closing_the_screen()
    {
        using var lobby = new LobbyScene();
        lobby.Tap("PassAndPlayButton");
        lobby.Tap("UIPassAndPlay/PlayerName1");
        lobby.Engine.Input.Type("zz");
        lobby.Host.Step(LobbyScene.Frame);

        // The first Escape belongs to the field being edited: "zz" is dropped, "Player1" returns
        // and the screen stays open.
        lobby.Press(Key.Escape);

        Assert.True(lobby.Find("UIPassAndPlay").ActiveSelf);
        Assert.Equal("Player1", lobby.Find("UIPassAndPlay/PlayerName1").GetComponentInChildren<InputField>()!.Value);
    }

    [Fact]
    public void Tab_moves_through_a_form_and_Enter_presses_the_focused_button()
    {
        using var lobby = new LobbyScene(coins: 0);
        lobby.Tap("PlayWithFriendsButton");
        var join = lobby.Find("UIPlayWithFriends/JoinRoom").GetComponent<Button>()!;
        var code = lobby.Find("UIPlayWithFriends/PrivateCode").GetComponent<InputField>()!;
        var highlight = lobby.Engine.FindObjectsOfType<FocusHighlight>().Single();

        // How many stops come before the code field is left open; the limit of 12 keeps a broken
        // tab order from looping for ever. The join button, however, must come directly after the
        // field.
        for (var i = 0; i < 12 && lobby.Engine.Input.Focused != code; i++)
        {
            lobby.Press(Key.Tab);
        }
        Assert.Same(code, lobby.Engine.Input.Focused);
        Assert.True(highlight.IsShown);
        lobby.Engine.Input.Type("abc");
        lobby.Press(Key.Tab);
        Assert.Same(join, lobby.Engine.Input.Focused);

        lobby.Press(Key.Enter);

        // "abc" is refused as a code, and that message proves that Enter pressed the join button.
        Assert.Equal("Enter valid private code!!", lobby.ToastText);
        // Using the pointer takes the keyboard highlight away again.
        lobby.Tap("UIPlayWithFriends/Minus");
        Assert.False(highlight.IsShown);
    }

    [Fact]
    public void The_app_share_goes_to_the_clipboard_and_says_so()
    {
        using var lobby = new LobbyScene();
        lobby.Tap("Share");

        var constants = lobby.Menu.gameConstants;
        Assert.Equal(constants.AppShareText, lobby.Engine.Input.Clipboard.GetText());
        Assert.Contains(constants.playStoreUrl, lobby.Engine.Input.Clipboard.GetText(), StringComparison.Ordinal);
        Assert.Equal(LobbyTexts.CopiedToClipboard.English, lobby.ToastText);
    }

    [Fact]
    public void The_balance_shows_the_coins_of_the_servers_profile()
    {
        using var lobby = new LobbyScene();
        var balance = lobby.Find("Coins/Balance").GetComponent<Text>()!;
        // No coins were given, so no profile is loaded and the balance stays blank instead of
        // showing 0.
        Assert.Equal("", balance.Value);

        var profile = new Protocol.ServerObject();
        profile.PutUtfString("displayName", "Asha");
        profile.PutInt("coins", 2500);
        Contexts.sharedInstance.network.CreateEntity().AddServerObjectVar(UserNameTextBinder.ProfileResponse, profile);
        lobby.Host.Step(LobbyScene.Frame);

        // Formatted with the machine's own culture, so the thousands separator may differ from one
        // to another.
        Assert.Equal(2500.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), balance.Value);
        Assert.Equal(2500, ProfileData.Coins);
    }
}
