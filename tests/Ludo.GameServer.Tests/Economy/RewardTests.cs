/*
 * Checks three ways a client can ask for coins: store receipts, rewarded adverts and app shares.
 * Each test starts its own server, signs in players who begin with 1000 coins, sends a coins
 * figure of the client's own, and reads the balance to see that the server's amount counts
 * instead. Purchases and adverts depend on a verifier registered in the service collection before
 * the server starts. An answer that carries the fail key is a refusal.
 */
using Ludo.GameServer.Economy;
using Ludo.GameServer.Economy.Commands;
using Ludo.GameServer.Tests.Store;
using Ludo.Protocol;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.GameServer.Tests.Economy;

/// <summary>Runs on every database the store runs on.</summary>
public abstract class RewardTests(StoreBackend backend)
{
    /// <summary>
    /// The rows add one field at a time, so a request that looks complete is refused just like an
    /// empty one.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("receipt-1", null)]
    [InlineData("receipt-1", "coins_5000")]
    public async Task Without_a_store_no_purchase_pays_whatever_the_client_sends(string? receipt, string? product)
    {
        await using var server = await EconomyServer.StartAsync(backend);
        await using var player = await EconomyPlayer.SignInAsync(server);
        var forged = new ServerObject().PutInt("coins", 50_000);
        if (receipt is not null)
        {
            forged.PutUtfString("receipt", receipt);
        }
        if (product is not null)
        {
            forged.PutUtfString("product_id", product);
        }

        var answer = await player.AskAsync("control.add_coins", forged);

        Assert.True(answer.GetBool("fail"));
        Assert.Equal(AddCoinsCommand.NotVerified, answer.GetUtfString("message"));
        Assert.Equal(1000, await player.BalanceAsync());
    }

    [Fact]
    public async Task A_verified_receipt_pays_the_packs_coins_once_and_every_other_receipt_is_refused()
    {
        await using var server = await EconomyServer.StartAsync(backend, services => services.AddSingleton<IReceiptVerifier, EconomyServer.KnownReceipts>());
        await using var player = await EconomyPlayer.SignInAsync(server);
        await using var other = await EconomyPlayer.SignInAsync(server, "Ravi");

        var bought = await player.AskAsync("control.add_coins", new ServerObject().PutUtfString("receipt", "receipt-7").PutUtfString("product_id", "coins_15000").PutInt("coins", 999_999));
        // Read after the first purchase and before the later requests, so it holds 1000 + 15000 =
        // 16000.
        var profile = await player.NextAsync("sync_profile");
        var again = await player.AskAsync("control.add_coins", new ServerObject().PutUtfString("receipt", "receipt-7").PutUtfString("product_id", "coins_15000"));
        // An order is spent for everyone, not only for its buyer: the same receipt from another
        // account pays nothing.
        var elsewhere = await other.AskAsync("control.add_coins", new ServerObject().PutUtfString("receipt", "receipt-7").PutUtfString("product_id", "coins_15000"));
        var forged = await player.AskAsync("control.add_coins", new ServerObject().PutUtfString("receipt", "made-up").PutUtfString("product_id", "coins_15000"));
        // KnownReceipts accepts receipt-8 for whatever product is named, so this refusal has to
        // come from the server not knowing the product.
        var unknownProduct = await player.AskAsync("control.add_coins", new ServerObject().PutUtfString("receipt", "receipt-8").PutUtfString("product_id", "coins_999999"));

        Assert.Equal(15000, bought.GetInt("coins"));
        Assert.Equal((16000, false), (profile.GetInt("coins"), profile.GetBool("collectable")));
        // A repeated receipt fails with a message of its own, which tells an order already paid
        // from one that was not verified.
        Assert.Equal(AddCoinsCommand.Credited, again.GetUtfString("message"));
        Assert.All([again, elsewhere, forged, unknownProduct], answer => Assert.True(answer.GetBool("fail")));
        Assert.Equal(16000, await player.BalanceAsync());
        Assert.Equal(1000, await other.BalanceAsync());
    }

    [Fact]
    public async Task Without_an_advert_network_no_advert_pays()
    {
        await using var server = await EconomyServer.StartAsync(backend);
        await using var player = await EconomyPlayer.SignInAsync(server);

        var answer = await player.AskAsync("control.watch_rewarded_ad", new ServerObject().PutUtfString("reward_id", "any").PutInt("coins", 50));

        Assert.True(answer.GetBool("fail"));
        Assert.Equal(1000, await player.BalanceAsync());
    }

    [Fact]
    public async Task A_confirmed_advert_pays_the_servers_amount_once_per_id_up_to_the_daily_cap_which_a_new_day_resets()
    {
        // The verifier confirms all eight ids while the cap is set to 3, so when ad-3 is refused
        // on the first day only the cap can be the cause.
        string[] ids = [.. Enumerable.Range(0, 8).Select(i => $"ad-{i}")];
        await using var server = await EconomyServer.StartAsync(
            backend,
            services => services.AddSingleton<IAdRewardVerifier>(new EconomyServer.ConfirmingAds(ids)),
            ("Economy:AdRewardsPerDay", "3"));
        await using var player = await EconomyPlayer.SignInAsync(server);
        // True when the advert paid, which shows as a missing fail key. The 5000 sent here must
        // have no effect: a paid advert is worth 50.
        async Task<bool> WatchAsync(string id) =>
            !(await player.AskAsync("control.watch_rewarded_ad", new ServerObject().PutUtfString("reward_id", id).PutInt("coins", 5000))).ContainsKey("fail");

        Assert.True(await WatchAsync("ad-0"));
        var profile = await player.NextAsync("sync_profile");
        // Neither this repeat nor the unconfirmed id uses up the cap, since ad-1 and ad-2 still
        // pay afterwards as the second and third of the day.
        Assert.False(await WatchAsync("ad-0"));
        Assert.False(await WatchAsync("not-confirmed"));
        Assert.True(await WatchAsync("ad-1"));
        Assert.True(await WatchAsync("ad-2"));
        Assert.False(await WatchAsync("ad-3"));
        // Three paid adverts: 1000 + 3 * 50.
        Assert.Equal(1150, await player.BalanceAsync());
        Assert.Equal((1050, false), (profile.GetInt("coins"), profile.GetBool("collectable")));

        EconomyServer.NextDay(server);
        // A paid id stays spent on later days. ad-3 was refused only for the cap, which did not
        // use it up, so it pays now: 1150 + 50.
        Assert.False(await WatchAsync("ad-2"));
        Assert.True(await WatchAsync("ad-3"));
        Assert.Equal(1200, await player.BalanceAsync());
    }

    [Fact]
    public async Task Shares_pay_up_to_the_daily_cap_only_for_the_known_apps_and_a_new_day_pays_again()
    {
        await using var server = await EconomyServer.StartAsync(backend);
        await using var player = await EconomyPlayer.SignInAsync(server);
        async Task<bool> ShareAsync(string type) =>
            !(await player.AskAsync("control.app_share", new ServerObject().PutUtfString("type", type).PutInt("coins", 10_000))).ContainsKey("fail");

        Assert.False(await ShareAsync("myspace"));
        Assert.True(await ShareAsync("whatsapp"));
        // The cap is shared between the apps: one paid whatsapp share leaves nothing for facebook
        // that day. The refused myspace try before it did not count.
        Assert.False(await ShareAsync("facebook"));
        Assert.Equal(1100, await player.BalanceAsync());

        EconomyServer.NextDay(server);
        Assert.True(await ShareAsync("facebook"));
        Assert.Equal(1200, await player.BalanceAsync());
        var totals = await EconomyServer.TotalsAsync(server);
        // 1000 from the sign-up and two shares of 100. Nothing was spent, so coins created and
        // coins in play agree.
        Assert.Equal((1200L, 1200L), (totals.InPlay, totals.Created));
    }
}

public sealed class SqliteRewardTests() : RewardTests(StoreBackend.Sqlite);

public sealed class PostgresRewardTests() : RewardTests(StoreBackend.Postgres);
