/*
 * Builds the shop screen in one pass and returns its LudoShop. The "not enough coins" popup is
 * made first because the LudoShop component is handed it, and the shop is made before the cards
 * because each card's LudoShopItem keeps a reference to it. The cards come from the Characters
 * table, laid out in a grid three wide. Picture maps a character id to its sprite path.
 */
using System.Numerics;
using Offline;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>Lays out <see cref="LudoShop"/>: a card per character with its picture, name, price and button.</summary>
internal static class ShopScreenBuilder
{
    /// <summary>
    /// Taken from the offline system's key rather than written again, so the shop's items and that
    /// system use the same string.
    /// </summary>
    public const string CharacterCategory = InitializeOfflineSystem.CharacterKey;

    private const float CardWidth = 260;
    private const float CardHeight = 205;

    /// <summary>The characters on sale; the server's catalogue holds the same ids and charges its own prices.</summary>
    public static readonly (string Id, UiText Name, bool Free, int Price, bool Default)[] Characters =
    [
        ("Boy", EconomyTexts.CharacterBoy, true, 0, true),
        ("Girl", EconomyTexts.CharacterGirl, true, 0, false),
        ("King", EconomyTexts.CharacterKing, false, 500, false),
        ("Queen", EconomyTexts.CharacterQueen, false, 500, false),
        ("Robot", EconomyTexts.CharacterRobot, false, 1000, false),
        ("Pirate", EconomyTexts.CharacterPirate, false, 2000, false),
    ];

    /// <summary>
    /// Adds the popup to the menu's list as well as to the shop, so calling this twice for one menu
    /// would list two popups.
    /// </summary>
    public static LudoShop Build(SceneObject root, UIMainMenu menu, Common.GameConstants constants)
    {
        var screen = LobbyWidgets.Screen(root, nameof(LudoShop), EconomyTexts.Shop, menu);
        var notEnough = LobbyWidgets.Popup(root, "ShopNotEnoughCoins", LobbyTexts.NotEnoughCoinsTitle, EconomyTexts.NotEnoughCoinsItem);
        menu.popups.Add(notEnough);
        var shop = screen.AddComponent<LudoShop>(s =>
        {
            s.notEnoughChipsPanel = notEnough;
            s.gameConstants = constants;
        });
        // Beside the OK button, the way to ask for coins when the player cannot wait for them.
        var box = notEnough.Children.First(child => child.Name == "Box");
        // Moves OK to the left, to x 50, to make room for the second button at x 290. First throws
        // when no child has the name, so the names "Box" and "Ok" must match what the popup
        // contains.
        box.Children.First(child => child.Name == "Ok").Transform.AnchoredPosition = new Vector2(50, 208);
        LobbyWidgets.TextButton(box, "CantWait", EconomyTexts.WriteToUs, "button/blue", 290, 208, 220, 64).onClick.AddListener(shop.OnCantWaitButtonClick);
        for (var i = 0; i < Characters.Length; i++)
        {
            var (id, name, free, price, isDefault) = Characters[i];
            // Column is i % 3 and row is i / 3 in whole numbers. Index 4 (Robot) gives column 1,
            // row 1: x = 45 + 275 = 320, y = 90 + 220 = 310.
            Card(screen, shop, new Vector2(45 + i % 3 * (CardWidth + 15), 90 + i / 3 * (CardHeight + 15)), id, name, free, price, isDefault);
        }
        return shop;
    }

    /// <summary>The token picture of a character: the plain token for the default character, its own frames for the others.</summary>
    public static string Picture(string characterId) =>
        characterId == InitializeOfflineSystem.DefaultCharacter ? "token/green/idle/0" : $"token/{characterId.ToLowerInvariant()}/green/idle/0";

    private static void Card(SceneObject screen, LudoShop shop, Vector2 at, string id, UiText name, bool free, int price, bool isDefault)
    {
        var card = UiFactory.Rect(screen, id, at.X, at.Y, CardWidth, CardHeight);
        card.AddComponent<Image>(image => image.Sprite = "input");
        UiFactory.Sprite(card, "Picture", Picture(id), 14, 14, 96, 96).RaycastTarget = false;
        LobbyWidgets.Caption(card, "Name", name, 118, 20, 130, 40, 28);
        var priceText = UiFactory.Label(card, "Price", "", 118, 64, 130, 36, 24, LobbyWidgets.CoinGold);
        var button = LobbyWidgets.TextButton(card, "Button", EconomyTexts.Unlock, "button/blue", 30, 126, 200, 60, 26);
        // Occupies the same rectangle as the button, so the two overlap whenever both are visible;
        // the item receives both.
        var selected = LobbyWidgets.Caption(card, "Selected", EconomyTexts.Selected, 30, 126, 200, 60, 28, HorizontalAlignment.Center);
        selected.Color = new ColorRgba(40, 150, 70, 255);
        card.AddComponent<LudoShopItem>(item =>
        {
            item.ludoShop = shop;
            item.button = button;
            item.buttonText = button.GetComponentInChildren<Text>(includeInactive: true);
            item.selectedText = selected.SceneObject;
            item.priceText = priceText;
            // The table's id serves as the card's object name, the picture's key and the inventory
            // id, so changing it affects all three.
            item.inventoryId = id;
            item.inventoryCategory = CharacterCategory;
            item.freeWithGame = free;
            item.price = price;
            item.defaultSelected = isDefault;
            item.displayName = name;
        });
    }
}
