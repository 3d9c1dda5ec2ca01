using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>Lays out the collect dialog: a shade over the lobby, the coins of the reward and the Collect button.</summary>
internal static class AcceptCoinsDialogBuilder
{
    public static AcceptCoinsDialog Build(SceneObject root, ChipsTextBinder balance)
    {
        // The holder stays active so that it hears "show_collect" while the dialog is hidden.
        var holder = new SceneObject(nameof(AcceptCoinsDialog), root);
        holder.Transform.Stretch();
        var panel = new SceneObject("panel", holder);
        panel.Transform.Stretch();
        panel.AddComponent<Image>(image => image.Color = new ColorRgba(0, 0, 0, 160));
        var box = new SceneObject("Box", panel);
        box.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 340));
        box.AddComponent<Image>(image => image.Sprite = "dialog");
        LobbyWidgets.Caption(box, "Title", EconomyTexts.Congratulations, 0, 24, 520, 56, 38, HorizontalAlignment.Center);
        UiFactory.Sprite(box, "Coins", "coins", 150, 96, 96, 96).RaycastTarget = false;
        var coins = UiFactory.Label(box, "CoinsText", "", 256, 96, 200, 96, 48, LobbyWidgets.CoinGold);
        coins.Wrap = false;
        var collect = LobbyWidgets.TextButton(box, "Collect", EconomyTexts.Collect, "button/green", 140, 236, 240, 72, 32);
        panel.SetActive(false);
        var dialog = holder.AddComponent<AcceptCoinsDialog>(d =>
        {
            d.panel = panel;
            d.coinsText = coins;
            d.collectButton = collect;
            d.chipsTextBinder = balance;
        });
        collect.onClick.AddListener(dialog.OnClaimButtonClick);
        return dialog;
    }
}
