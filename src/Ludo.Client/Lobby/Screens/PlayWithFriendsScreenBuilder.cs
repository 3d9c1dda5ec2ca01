/*
 * Builds the private-room screen: the upper half picks an amount and creates a room, the lower
 * half joins one by code. The widgets are made first, then given to UIPlayWithFriends, whose
 * methods the buttons call. The amount label gets its text from that component, which selects the
 * first amount each time it is enabled.
 */
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>Lays out <see cref="UIPlayWithFriends"/>: the entry amount with its steps and Create, then the code field and Join.</summary>
internal static class PlayWithFriendsScreenBuilder
{
    /// <summary>
    /// Plus and minus move through this order and stop at its ends. Amounts must be distinct,
    /// because the step looks up the current one by value: with 100, 100, 250 plus would never get
    /// past the second 100.
    /// </summary>
    public static readonly int[] EntryAmounts = [100, 250, 500, 1000, 2500, 5000];

    public static UIPlayWithFriends Build(SceneObject root, UIMainMenu menu, SceneObject notEnoughCoins)
    {
        var screen = LobbyWidgets.Screen(root, nameof(UIPlayWithFriends), LobbyTexts.PlayWithFriends, menu);
        LobbyWidgets.Caption(screen, "EntryAmountCaption", LobbyTexts.EntryAmount, 0, 100, LobbyWidgets.ScreenWidth, 44, 28, HorizontalAlignment.Center);
        var minus = UiFactory.TextButton(screen, "Minus", "-", "button/red", 250, 156, 72, 72, 40);
        // The row is symmetric: minus ends at 322, the box spans 340 to 560, and plus starts at
        // 578, with gaps of 18.
        var amountBox = UiFactory.Sprite(screen, "EntryAmountBox", "panel", 340, 156, 220, 72);
        amountBox.RaycastTarget = false;
        var amount = UiFactory.Label(amountBox.SceneObject, "EntryAmount", "", 0, 0, 220, 72, 34, LobbyWidgets.Ink, HorizontalAlignment.Center);
        var plus = UiFactory.TextButton(screen, "Plus", "+", "button/green", 578, 156, 72, 72, 40);
        var create = LobbyWidgets.TextButton(screen, "CreateRoom", LobbyTexts.CreateRoom, "button/green", 300, 252, 300, 72);

        var divider = UiFactory.Rect(screen, "Divider", 80, 356, LobbyWidgets.ScreenWidth - 160, 3);
        divider.AddComponent<Image>(image =>
        {
            image.Color = new ColorRgba(0, 0, 0, 40);
            image.RaycastTarget = false;
        });
        // Created rooms use six-digit codes. Up to 12 characters can be typed, but joining
        // requires an int, so 999999999999 is refused with a message.
        var code = LobbyWidgets.Field(screen, "PrivateCode", LobbyTexts.PrivateCodeHint, 170, 392, 320, 12, InputContentType.Standard);
        var join = LobbyWidgets.TextButton(screen, "JoinRoom", LobbyTexts.JoinRoom, "button/blue", 510, 386, 240, 72);

        var friends = screen.AddComponent<UIPlayWithFriends>(ui =>
        {
            ui.entryAmounts = [.. EntryAmounts];
            ui.entryAmountText = amount;
            ui.privateCodeInput = code;
            ui.notEnoughChipsPanel = notEnoughCoins;
        });
        minus.onClick.AddListener(friends.OnMinusClick);
        plus.onClick.AddListener(friends.OnPlusClick);
        create.onClick.AddListener(friends.OnCreateRoomClick);
        join.onClick.AddListener(friends.OnJoinRoomClick);
        // Submitting the field takes the same path as the Join button, with the same checks.
        code.onSubmit.AddListener(_ => friends.OnJoinRoomClick());
        return friends;
    }
}
