/*
 * Shows one shop item and passes its clicks to LudoShop, which keeps the selection and the
 * ownership marks. On enabling, the item registers with the shop and refreshes itself. A click
 * goes to LudoShop.ItemClick, and when a selection or mark changes the shop raises OnUpdate, which
 * runs Refresh on the registered items, so the item selected before gives up its mark too.
 */
using System.Globalization;
using Platform.Logging;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>One item of the shop: selected, ready to select, or to unlock for its price.</summary>
public sealed class LudoShopItem : Behaviour
{
    public LudoShop? ludoShop;
    public Button? button;
    public SceneObject? selectedText;
    public Text? buttonText;
    /// <summary>
    /// Joined to the category, this forms the preference key of the ownership mark, so changing
    /// either one loses the stored mark until the server's list sets it again.
    /// </summary>
    public string inventoryId = "";
    public string inventoryCategory = "";
    public bool freeWithGame;
    public int price;
    public bool defaultSelected;

    /// <summary>The item's name in the player's language.</summary>
    public UiText displayName;

    /// <summary>The price, or "Free", shown under the item.</summary>
    public Text? priceText;

    private bool _registered;

    /// <summary>
    /// An item given no display name has a null key and shows its id instead.
    /// </summary>
    public string DisplayName => displayName.Key is null ? inventoryId : displayName.FormatText();

    public void OnButtonClick() => ludoShop?.ItemClick(inventoryCategory, inventoryId, freeWithGame, price);

    public void Refresh()
    {
        // This question can also write: with nothing stored for the category, a default or free
        // item stores itself as the selection and answers true.
        if (LudoShop.IsSelected(inventoryCategory, inventoryId, freeWithGame, defaultSelected))
        {
            button?.SceneObject.SetActive(false);
            selectedText?.SetActive(true);
            Log.Info(inventoryId + " Selected");
            return;
        }
        var purchased = LudoShop.IsPurchased(inventoryCategory, inventoryId, freeWithGame);
        button?.SceneObject.SetActive(true);
        if (buttonText is { } label)
        {
            (purchased ? EconomyTexts.Select : EconomyTexts.Unlock).ShowIn(label);
        }
        selectedText?.SetActive(false);
        Log.Info(inventoryId + (purchased ? " Purchased" : " Not Purchased"));
    }

    protected override void Awake()
    {
        button?.onClick.AddListener(OnButtonClick);
        if (priceText is { } text)
        {
            if (freeWithGame)
            {
                EconomyTexts.Free.ShowIn(text);
            }
            else
            {
                // Grouped by the player's culture, so 1500 reads "1,500" in US English. It is
                // written once, in Awake, and a later change of price does not reach the label.
                text.SetPlain(price.ToString("N0", CultureInfo.CurrentCulture));
            }
        }
    }

    protected override void OnEnable()
    {
        // The flag is set only when there is a shop, so an item enabled without one tries again
        // the next time it is enabled.
        if (!_registered && ludoShop is { } shop)
        {
            _registered = true;
            shop.Register(this);
        }
        // Registering does not refresh the item, and the selection may have changed while it was
        // disabled.
        Refresh();
    }
}
