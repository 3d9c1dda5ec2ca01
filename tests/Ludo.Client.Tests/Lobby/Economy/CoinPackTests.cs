/*
 * Covers the coin pack screen without a store and then a whole purchase, from the tap on Buy to
 * the confirmation. The test plays two outside parties: it reports the purchase through the
 * store's listener and answers the credit request as the server. `EconomyScreensBuilder.Store` is
 * static, so a test sets it before building the lobby and `Dispose` puts the empty store back.
 */
using Lobby;
using Ludo.Protocol;
using Platform.Logging;

namespace Ludo.Client.Tests.Lobby.Economy;

/// <summary>Coin packs: the desktop's store that cannot start, and with a store, one purchase at a time confirmed only after the server's credit.</summary>
[Collection(SharedContextsCollection.Name)]
public sealed class CoinPackTests : IDisposable
{
    private readonly ScriptedStore _store = new();

    /// <summary>
    /// Without this, the scripted store would leak into later tests that build a lobby.
    /// </summary>
    public void Dispose() => EconomyScreensBuilder.Store = new NoCoinStore();

    [Fact]
    public void Without_a_store_the_list_stays_empty_the_failure_is_logged_and_no_advert_is_offered()
    {
        // The capture opens before the lobby is built, so billing messages logged during its start
        // are included.
        using var capture = Log.BeginCapture();
        using var lobby = new EconomyLobby();

        lobby.Tap("CoinPacksButton");

        var lines = capture.Lines.Select(line => line.Message).ToList();
        Assert.Contains("Billing failed to initialize!", lines);
        Assert.Contains("Billing disabled!", lines);
        Assert.Empty(lobby.Find("PurchaseCoinCointroller/Packs").Children);
        Assert.True(lobby.Find("PurchaseCoinCointroller/Unavailable").ActiveSelf);
        Assert.False(lobby.Find("PurchaseCoinCointroller/WatchAdvert").ActiveSelf);
    }

    [Fact]
    public void A_purchase_sends_the_receipt_never_coins_and_is_confirmed_to_the_store_only_after_the_servers_credit()
    {
        EconomyScreensBuilder.Store = _store;
        using var lobby = new EconomyLobby();
        lobby.Tap("CoinPacksButton");
        Assert.Equal("₹ 80.00", lobby.TextOf("PurchaseCoinCointroller/Packs/Pack0/Price"));
        Assert.False(lobby.Find("PurchaseCoinCointroller/Unavailable").ActiveSelf);

        lobby.Tap("PurchaseCoinCointroller/Packs/Pack1/Buy");
        // This tap arrives while the first purchase is still pending, so only Pack1's product may
        // have been started.
        lobby.Tap("PurchaseCoinCointroller/Packs/Pack0/Buy");
        Assert.Equal(["coins_12000"], _store.Started);

        _store.Listener!.OnPurchaseSucceeded(_store.Products[1], "receipt-1");
        var credit = lobby.WaitForSent("control.add_coins");
        // The key list is compared exactly, so adding a coin amount to the request would fail
        // here.
        Assert.Equal(["receipt", "product_id", "token"], credit.Parameters.Keys);
        Assert.Equal(("receipt-1", "coins_12000"), (credit.Parameters.GetUtfString("receipt"), credit.Parameters.GetUtfString("product_id")));
        Assert.Empty(_store.Confirmed);

        // A refusal leaves the purchase unconfirmed, so a later credit for the same product can
        // still complete it, as the next answer shows.
        lobby.Respond("add_coins", new ServerObject().PutUtfString("product_id", "coins_12000").PutBool("fail", true).PutUtfString("message", "This purchase could not be verified."));
        Assert.Equal("This purchase could not be verified.", lobby.Game.ToastText);
        Assert.Empty(_store.Confirmed);

        lobby.Respond("add_coins", new ServerObject().PutUtfString("product_id", "coins_12000").PutInt("coins", 12000));
        Assert.Equal(["coins_12000"], _store.Confirmed);
    }

    private sealed class ScriptedStore : ICoinStore
    {
        public List<StoreProduct> Products { get; } = [new("coins_5000", "₹ 80.00", "Coins", 5000), new("coins_12000", "₹ 160.00", "Coins", 12000)];

        public ICoinStoreListener? Listener { get; private set; }

        public List<string> Started { get; } = [];

        public List<string> Confirmed { get; } = [];

        /// <summary>
        /// The listener is called before this returns, so the packs are known at once. The
        /// requested ids are ignored in favour of the fixed `Products`.
        /// </summary>
        public void Initialize(IReadOnlyList<string> productIds, ICoinStoreListener listener)
        {
            Listener = listener;
            listener.OnInitialized(Products);
        }

        public void InitiatePurchase(StoreProduct product) => Started.Add(product.Id);

        public void ConfirmPendingPurchase(StoreProduct product) => Confirmed.Add(product.Id);
    }
}
