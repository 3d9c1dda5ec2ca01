namespace Lobby;

/// <summary>
/// The platform's store of coin packs. It answers through the listener, on the main thread. A purchase it
/// reports as succeeded stays pending in the store until <see cref="ConfirmPendingPurchase"/>, which the
/// game calls only once our server has credited the coins, so that a purchase the server never saw is
/// delivered again rather than lost.
/// </summary>
public interface ICoinStore
{
    void Initialize(IReadOnlyList<string> productIds, ICoinStoreListener listener);

    void InitiatePurchase(StoreProduct product);

    void ConfirmPendingPurchase(StoreProduct product);
}

/// <summary>What the store reports back.</summary>
public interface ICoinStoreListener
{
    void OnInitialized(IReadOnlyList<StoreProduct> products);

    void OnInitializeFailed(StoreInitFailure reason);

    /// <summary>The store took the payment; <paramref name="receipt"/> is what our server checks with the store.</summary>
    void OnPurchaseSucceeded(StoreProduct product, string receipt);

    void OnPurchaseFailed(StoreProduct product, string reason);
}

/// <summary>Why the store could not start.</summary>
public enum StoreInitFailure
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

/// <summary>A coin pack as the store lists it: its price in the player's currency and the coins it pays out.</summary>
public sealed record StoreProduct(string Id, string LocalizedPriceString, string PayoutSubtype, double PayoutQuantity);
