/*
 * Builds the coin packs screen once and hands its pieces to the controller that runs it. Build
 * makes the titled screen, then the area for the pack rows, the notice for a missing store and the
 * advert button, and last attaches the controller with references to them and to the store.
 * RowTemplate supplies the row that the controller receives as its prefab. Nothing here reads a
 * pack or asks the store anything.
 */
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>Lays out <see cref="PurchaseCoinCointroller"/>: the store's packs, the notice when there is no store, the advert offer.</summary>
internal static class CoinPacksScreenBuilder
{
    private const float RowWidth = 820;
    private const float RowHeight = 80;

    public static PurchaseCoinCointroller Build(SceneObject root, UIMainMenu menu, ICoinStore store)
    {
        var screen = LobbyWidgets.Screen(root, nameof(PurchaseCoinCointroller), EconomyTexts.CoinPacks, menu);
        var list = UiFactory.Rect(screen, "Packs", 40, 96, RowWidth, 360);
        var unavailable = LobbyWidgets.Caption(screen, "Unavailable", EconomyTexts.StoreUnavailable, 40, 200, RowWidth, 80, 30, HorizontalAlignment.Center).SceneObject;
        // The notice starts hidden because it lies over the row area: it spans 200 to 280 down the
        // screen, the rows 96 to 456.
        unavailable.SetActive(false);
        var advert = LobbyWidgets.TextButton(screen, "WatchAdvert", EconomyTexts.WatchAdvert, "button/yellow", 300, 470, 300, 68, 28);
        // The instance is looked up at the click, not here, since EconomyScreensBuilder adds the
        // AdsManager only after this screen is built. Without one, the click does nothing.
        advert.onClick.AddListener(() => AdsManager.Instance?.ShowRewardedAdvert());
        return screen.AddComponent<PurchaseCoinCointroller>(controller =>
        {
            controller.purchaseCoinItemViewPrefab = RowTemplate();
            controller.listParent = list;
            controller.unavailablePanel = unavailable;
            controller.advertButton = advert.SceneObject;
            controller.store = store;
            // 80 of row plus a gap of 10 gives a step of 90, so four rows fill the list's height
            // of 360.
            controller.itemStep = RowHeight + 10;
        });
    }

    private static SceneObject RowTemplate()
    {
        var row = LobbyWidgets.ListRow(nameof(PurchaseCoinItemView), RowWidth, RowHeight);
        UiFactory.Sprite(row, "Coins", "coins", 16, 8, 64, 64).RaycastTarget = false;
        var payout = UiFactory.Label(row, "Payout", "", 96, 0, 420, RowHeight, 30, LobbyWidgets.Ink);
        var price = UiFactory.Label(row, "Price", "", 420, 0, 160, RowHeight, 28, LobbyWidgets.CoinGold, HorizontalAlignment.Right);
        var buy = LobbyWidgets.TextButton(row, "Buy", EconomyTexts.Buy, "button/green", 620, 10, 180, 60, 28);
        row.AddComponent<PurchaseCoinItemView>(view =>
        {
            view.priceTagText = price;
            view.payoutTagText = payout;
            view.buyButton = buy;
        });
        return row;
    }
}
