using System.Numerics;
using Common;
using Ludo.Protocol;
using Platform.Logging;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>
/// The coin packs of the store. Coins for a pack are the server's to credit, against the store's receipt;
/// the purchase is confirmed to the store only after the server's credit, so a purchase whose credit failed
/// is offered again by the store instead of being lost. Without a store (the desktop) the list stays empty.
/// </summary>
public sealed class PurchaseCoinCointroller : Behaviour, ICoinStoreListener, IAnyServerObjectVarListener
{
    public const string AddCoinsResponse = "add_coins";

    public SceneObject? purchaseCoinItemViewPrefab;
    public SceneObject? listParent;

    /// <summary>Shown instead of the list when the store cannot sell here.</summary>
    public SceneObject? unavailablePanel;

    /// <summary>The advert offer, hidden when there is no advert network.</summary>
    public SceneObject? advertButton;

    public List<string> productIds = ["coins_5000", "coins_15000", "coins_50000"];
    public float itemStep = 90;

    public ICoinStore store = new NoCoinStore();

    /// <summary>The store once it has started.</summary>
    public ICoinStore? _controller;

    public bool _purchaseInProgress;

    private readonly List<StoreProduct> _products = [];
    private readonly Dictionary<string, StoreProduct> _awaitingCredit = new(StringComparer.Ordinal);
    private bool _started;

    public IReadOnlyList<StoreProduct> Products => _products;

    public void PurchaseButtonClick(string id)
    {
        if (_purchaseInProgress)
        {
            Log.Info("Please wait, purchase in progress");
            return;
        }
        if (_controller is not { } controller)
        {
            Log.Error("Purchasing is not initialized");
            return;
        }
        if (_products.Find(p => p.Id == id) is not { } product)
        {
            Log.Error("No product has id " + LogText.Quote(id));
            return;
        }
        _purchaseInProgress = true;
        controller.InitiatePurchase(product);
    }

    public void OnInitialized(IReadOnlyList<StoreProduct> products)
    {
        _controller = store;
        _products.Clear();
        _products.AddRange(products);
        unavailablePanel?.SetActive(false);
        if (listParent is null || purchaseCoinItemViewPrefab is null)
        {
            return;
        }
        listParent.Clear();
        for (var i = 0; i < _products.Count; i++)
        {
            var item = SceneObject.Instantiate(purchaseCoinItemViewPrefab, listParent);
            item.Name = $"Pack{i}";
            item.Transform.AnchoredPosition = new Vector2(0, i * itemStep);
            item.GetComponent<PurchaseCoinItemView>()?.Bind(_products[i], PurchaseButtonClick);
        }
    }

    public void OnInitializeFailed(StoreInitFailure reason)
    {
        Log.Warning("Billing failed to initialize!");
        Log.Warning(reason switch
        {
            StoreInitFailure.PurchasingUnavailable => "Billing disabled!",
            StoreInitFailure.NoProductsAvailable => "No products available for purchase!",
            _ => "Is your App correctly uploaded on the relevant publisher console?",
        });
        listParent?.Clear();
        unavailablePanel?.SetActive(true);
    }

    public void OnPurchaseSucceeded(StoreProduct product, string receipt)
    {
        _purchaseInProgress = false;
        _awaitingCredit[product.Id] = product;
        var message = new ServerObject().PutUtfString("receipt", receipt).PutUtfString("product_id", product.Id);
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.AddCoins, message, DailyTaskManager.LobbyRoom);
    }

    public void OnPurchaseFailed(StoreProduct product, string reason)
    {
        Log.Warning($"Purchase failed: {LogText.Quote(product.Id)} {LogText.Quote(reason)}");
        _purchaseInProgress = false;
    }

    public void OnAnyServerObjectVar(NetworkEntity entity, string? name, ServerObject value)
    {
        if (name != AddCoinsResponse)
        {
            return;
        }
        var id = value.GetUtfString("product_id");
        if (value.ContainsKey("fail"))
        {
            // The server's words, shown as written; the purchase stays pending in the store.
            Toast.Instance?.ShowPlainError(value.GetUtfString("message") ?? LobbyTexts.SomethingWentWrong.English);
            return;
        }
        if (id is not null && _awaitingCredit.Remove(id, out var product) && _controller is { } controller)
        {
            controller.ConfirmPendingPurchase(product);
        }
    }

    protected override void OnEnable()
    {
        advertButton?.SetActive(AdsManager.HasAdverts);
        if (_started)
        {
            return;
        }
        _started = true;
        Contexts.sharedInstance.network.CreateEntity().AddAnyServerObjectVarListener(this);
        store.Initialize(productIds, this);
    }
}
