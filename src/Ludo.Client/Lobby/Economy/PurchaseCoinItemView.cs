using System.Globalization;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>One coin pack of the list: its price, its payout and its buy button.</summary>
public sealed class PurchaseCoinItemView : Behaviour
{
    public Text? priceTagText;
    public Text? payoutTagText;

    /// <summary>{0}: the payout's kind (coins); {1}: how many.</summary>
    public string payoutTextFormat = "{1:N0} {0}";

    public Button? buyButton;

    public void Bind(StoreProduct product, Action<string> purchaseButtonClick)
    {
        // Both texts come from the store: shown as written.
        priceTagText?.SetPlain(product.LocalizedPriceString);
        payoutTagText?.SetPlain(string.Format(CultureInfo.CurrentCulture, payoutTextFormat, product.PayoutSubtype, product.PayoutQuantity));
        if (buyButton is { } button)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => purchaseButtonClick(product.Id));
        }
    }
}
