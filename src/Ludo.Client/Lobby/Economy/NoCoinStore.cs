namespace Lobby;

/// <summary>The desktop's store: there is none, so it always reports that purchasing is unavailable.</summary>
public sealed class NoCoinStore : ICoinStore
{
    public void Initialize(IReadOnlyList<string> productIds, ICoinStoreListener listener) =>
        listener.OnInitializeFailed(StoreInitFailure.PurchasingUnavailable);

    // Never reached: a store that did not start lists no product to buy.
    public void InitiatePurchase(StoreProduct product) => throw new InvalidOperationException("There is no store on this device.");

    public void ConfirmPendingPurchase(StoreProduct product) => throw new InvalidOperationException("There is no store on this device.");
}
