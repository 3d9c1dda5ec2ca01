/*
 * Builds the online screen and the template from which UIPlayOnline makes one button per fee. The
 * entries themselves are not created here: the component rebuilds them when it is enabled and when
 * the player count changes, since the prize shown depends on that count.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>Lays out <see cref="UIPlayOnline"/>: the player-count toggles and a grid of fee entries.</summary>
internal static class PlayOnlineScreenBuilder
{
    public static readonly int[] EntryFees = [100, 500, 1000, 5000];

    public static UIPlayOnline Build(SceneObject root, UIMainMenu menu, SceneObject notEnoughCoins)
    {
        var screen = LobbyWidgets.Screen(root, nameof(UIPlayOnline), LobbyTexts.PlayOnline, menu);
        var group = screen.AddComponent<ToggleGroup>();
        // Starts on without notifying, which agrees with the component's initial count of two.
        var two = LobbyWidgets.Toggle(screen, "TwoPlayers", LobbyTexts.TwoPlayers, 250, 96, 200, group, on: true);
        var four = LobbyWidgets.Toggle(screen, "FourPlayers", LobbyTexts.FourPlayers, 470, 96, 200, group, on: false);

        var template = SceneObject.CreateTemplate("EntryFee");
        template.Transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(380, 110));
        var image = template.AddComponent<Image>(i => i.Sprite = "button/blue");
        var label = UiFactory.Label(template, "Label", "", 0, 0, 380, 110, 26, Platform.Rendering.ColorRgba.White, Platform.Rendering.HorizontalAlignment.Center);
        // Lets a tap on the text reach the button's image beneath it.
        label.RaycastTarget = false;
        template.AddComponent<Button>(button => button.TargetGraphic = image);

        var container = UiFactory.Rect(screen, "EntryFees", 0, 170, LobbyWidgets.ScreenWidth, 360);
        var online = screen.AddComponent<UIPlayOnline>(ui =>
        {
            // A copy, so changes to the component's list leave the shared fees alone.
            ui.entryFees = [.. EntryFees];
            ui.entryFeeItemPrefab = template;
            ui.entryFeeContainer = container;
            ui.notEnoughChipsPanel = notEnoughCoins;
            // Fee 3 lands in column 1, row 1, at (50 + 420, 130) = (470, 130). Two rows end at 130
            // + 110 = 240; a third would end at 370, past the container's 360.
            ui.itemOrigin = new Vector2(50, 0);
            ui.itemStep = new Vector2(420, 130);
            ui.itemColumns = 2;
        });
        two.onValueChanged.AddListener(online.TwoPlayerToggle);
        four.onValueChanged.AddListener(online.FourPlayerToggle);
        return online;
    }
}
