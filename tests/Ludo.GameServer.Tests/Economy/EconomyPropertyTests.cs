/*
 * Generates short lists of steps and plays each against a real server with two new guests, then
 * checks the coin totals. Sequences makes the steps as plain numbers, StepAsync turns each into a
 * command, a clock change or a hand, and RunAsync does the accounting at the end. All cases share
 * one server, so accounts, used receipts and the clock carry over from one case to the next, and
 * the checks cover everything so far. A broken rule surfaces as a failed assertion, which fails
 * the property.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Ludo.GameServer.Economy;
using Ludo.GameServer.Store;
using Ludo.GameServer.Tests.Store;
using Ludo.Protocol;
using Ludo.Testing.Server;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.GameServer.Tests.Economy;

/// <summary>
/// Random sequences of economy commands (forged amounts, repeats, over-cap asks among them), hands at the store
/// and days going by, for two players of one real server: no balance goes below zero, every balance is the sum of
/// its ledger rows, and the coins in play are the coins created less the coins spent.
/// </summary>
public sealed class EconomyPropertyTests : IAsyncLifetime
{
    private static readonly string[] s_products = ["coins_5000", "coins_15000", "coins_50000", "coins_1"];
    private static readonly string[] s_shareTypes = ["facebook", "whatsapp", "telegram"];
    private RunningServer _server = null!;
    /// <summary>
    /// Never reset, so each case signs up names not used before: P1 and P2, then P3 and P4.
    /// </summary>
    private int _players;

    /// <summary>
    /// Both ends of Choose are inclusive: 1 to 25 steps, nine kinds, two players and arguments 0 to
    /// 9. Plain numbers keep a failing sequence easy to shrink and read.
    /// </summary>
    private static Gen<(int Kind, int Player, int Argument)[]> Sequences =>
        from length in Gen.Choose(1, 25)
        from steps in Gen.ArrayOf(
            from kind in Gen.Choose(0, 8)
            from player in Gen.Choose(0, 1)
            from argument in Gen.Choose(0, 9)
            select (kind, player, argument), length)
        select steps;

    /// <summary>
    /// Only ad-0 to ad-6 are given to the verifier, while steps ask for ad-0 to ad-9, so some ids
    /// are unknown to it. The sign-up limit is raised because every case adds two guests and the
    /// clock may not move between them.
    /// </summary>
    public async Task InitializeAsync() => _server = await EconomyServer.StartAsync(
        StoreBackend.Sqlite,
        services =>
        {
            services.AddSingleton<IAdRewardVerifier>(new EconomyServer.ConfirmingAds([.. Enumerable.Range(0, 7).Select(i => $"ad-{i}")]));
            services.AddSingleton<IReceiptVerifier, EconomyServer.KnownReceipts>();
        },
        ("Economy:SpinCooldown", "01:00:00"),
        ("Economy:AdRewardsPerDay", "3"),
        ("GameServer:GuestSignUpsPerMinute", "100000"));

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Property(MaxTest = 25)]
    public Property Balances_stay_whole_and_match_the_ledger_whatever_the_players_ask() =>
        Prop.ForAll(Sequences.ToArbitrary(), steps => RunAsync(steps));

    private async Task<bool> RunAsync((int Kind, int Player, int Argument)[] steps)
    {
        await using var first = await EconomyPlayer.SignInAsync(_server, $"P{++_players}");
        await using var second = await EconomyPlayer.SignInAsync(_server, $"P{++_players}");
        EconomyPlayer[] players = [first, second];
        foreach (var (kind, index, argument) in steps)
        {
            await StepAsync(players, players[index], kind, argument);
        }
        // The totals are for the whole server, not just these two players, so they hold only if
        // earlier cases balanced too.
        var totals = await EconomyServer.TotalsAsync(_server);
        Assert.Equal(totals.Created - totals.Spent, totals.InPlay);
        Assert.Equal(0L, await UnsoundAccountsAsync());
        return true;
    }

    /// <summary>
    /// Amounts sent as coins or reward are forged on purpose. Each remainder keeps its index within
    /// the list it picks from, and answers are awaited but not judged, since a refusal is as valid
    /// as a payment.
    /// </summary>
    private async Task StepAsync(EconomyPlayer[] players, EconomyPlayer player, int kind, int argument)
    {
        switch (kind)
        {
            case 0:
                await player.AskAsync("control.spin_wheel", new ServerObject().PutInt("coins", argument * 1000));
                break;
            case 1:
                await player.AskAsync("control.collect_task_reward", new ServerObject().PutUtfString("taskKey", DailyTasks.All[argument % 4].Key).PutInt("reward", argument * 1000));
                break;
            case 2:
                await player.AskAsync("control.app_share", new ServerObject().PutUtfString("type", s_shareTypes[argument % 3]).PutInt("coins", 100_000));
                break;
            case 3:
                await player.AskAsync("control.watch_rewarded_ad", new ServerObject().PutUtfString("reward_id", $"ad-{argument}").PutInt("coins", 5000));
                break;
            case 4:
                var item = ShopCatalogue.Items[argument % ShopCatalogue.Items.Count];
                await player.AskAsync("control.unlock_item", new ServerObject().PutUtfString("category", item.Category).PutUtfString("subcategory", item.Id).PutInt("coins", 0));
                break;
            case 5:
                // Receipt and product come from the same remainder, so arguments 1, 5 and 9 all
                // present receipt-1 with coins_15000 and replay it.
                await player.AskAsync("control.add_coins", new ServerObject().PutUtfString("receipt", $"receipt-{argument % 4}").PutUtfString("product_id", s_products[argument % 4]).PutInt("coins", 1_000_000));
                break;
            case 6:
                // Moves 0 to 27 hours: 0 leaves the spin cooldown running, 1 already passes its
                // one hour, and 8 or 9 crosses into another day.
                _server.Clock.Advance(TimeSpan.FromHours(argument * 3));
                break;
            case 7:
                // The boot runs from 150 to 1500 coins, so it can be more than a player holds and
                // the failed collection gets exercised too.
                await PlayHandAsync(players, (argument + 1) * 150, winner: player);
                break;
            default:
                // Kind 8 only reads, mixing list requests in between the commands that move coins.
                await player.ListAsync(argument % 2 == 0 ? "control.leaderboard" : "control.owned_items");
                break;
        }
    }

    /// <summary>A hand as a table plays it at the store: the boot of both, the pot to the winner, the hand counted.</summary>
    private async Task PlayHandAsync(EconomyPlayer[] players, int boot, EconomyPlayer winner)
    {
        var pots = _server.App.Services.GetRequiredService<IHandPots>();
        var hand = await pots.OpenHandAsync("table-property");
        string[] ids = [.. players.Select(player => player.UserId)];
        var collection = await pots.CollectBootAsync(hand, ids, boot);
        // When the boot cannot be collected, the hand is refunded and ends there: no pot is paid
        // and no hand is recorded.
        if (!collection.Collected)
        {
            await pots.RefundAsync(hand);
            return;
        }
        // Pays exactly the pot that was collected, so the hand moves coins between players without
        // creating any.
        await pots.PayOutAsync(hand, [(winner.UserId, collection.Pot)]);
        await _server.App.Services.GetRequiredService<IPlayRecorder>().RecordHandAsync(hand, ids, winner.UserId, collection.Pot);
    }

    /// <summary>
    /// Counts accounts that are below zero or differ from their ledger. COALESCE makes an account
    /// without rows sum to 0 instead of null, so one holding 1000 coins with no ledger row is
    /// counted; starting coins therefore need a row as well.
    /// </summary>
    private async Task<long> UnsoundAccountsAsync()
    {
        await using var transaction = await _server.App.Services.GetRequiredService<StoreDatabase>().BeginReadAsync();
        return (await transaction.Int64Async(
            """
            SELECT COUNT(*) FROM accounts a
            WHERE a.coins < 0 OR a.coins != (SELECT COALESCE(SUM(delta), 0) FROM coin_ledger WHERE account_id = a.id);
            """,
            CancellationToken.None))!.Value;
    }
}
