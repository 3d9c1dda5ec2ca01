/*
 * Follows a change of coins from the server's profile to the number in the top bar. An ordinary
 * profile shows at once, while one marked collectable leaves the old number standing until the
 * count is started, either directly by `CountUp` or by claiming in the collect dialog. Each test
 * signs in its own lobby with 1000 coins.
 */
using System.Globalization;
using Lobby;
using Ludo.Protocol;
using Platform.UI;

namespace Ludo.Client.Tests.Lobby.Economy;

/// <summary>The balance in the top bar, its count-up after a reward, and the collect dialog with its coin flight.</summary>
[Collection(SharedContextsCollection.Name)]
public sealed class BalanceAndCollectTests : IDisposable
{
    private readonly EconomyLobby _lobby = new(coins: 1000);

    public void Dispose() => _lobby.Dispose();

    private string Balance => _lobby.TextOf("Coins/Balance");

    /// <summary>
    /// Expected texts use the current culture, so digit grouping follows the machine running the
    /// tests.
    /// </summary>
    private static string N0(int coins) => coins.ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>Every number the balance shows from now until its count has ended, in order.</summary>
    private List<string> CountUp()
    {
        var binder = _lobby.Get<ChipsTextBinder>("Coins/Balance");
        binder.ShowCoinsAddEffect();
        var shown = new List<string>();
        // The limit of 2000 frames at 0.005 seconds ends a stuck count after 10 simulated seconds.
        // The short frame keeps single steps of the count from being skipped.
        for (var frames = 0; frames < 2000 && binder.IsCounting; frames++)
        {
            _lobby.Step(0.005f);
            // Repeats are dropped, so the list holds changes only and normally begins with the old
            // balance.
            if (shown.Count == 0 || shown[^1] != Balance)
            {
                shown.Add(Balance);
            }
        }
        Assert.False(binder.IsCounting);
        return shown;
    }

    [Fact]
    public void A_balance_change_that_is_not_a_reward_shows_at_once()
    {
        _lobby.Respond("sync_profile", EconomyLobby.Profile(900));
        Assert.Equal(N0(900), Balance);
    }

    [Fact]
    public void A_collectable_reward_keeps_the_old_number_until_the_count_runs_it_up_in_twenty_steps()
    {
        _lobby.Respond("sync_profile", EconomyLobby.Profile(1500, collectable: true));
        _lobby.RunFor(2);
        Assert.Equal(N0(1000), Balance);

        var shown = CountUp();

        // The gain of 500 over twenty steps is 25 each: 1000, 1025, 1050 and so on up to 1500.
        Assert.Equal([N0(1000), .. Enumerable.Range(1, 20).Select(i => N0(1000 + 25 * i))], shown);
    }

    [Fact]
    public void A_reward_smaller_than_twenty_coins_stays_for_the_twenty_steps_and_then_jumps()
    {
        _lobby.Respond("sync_profile", EconomyLobby.Profile(1010, collectable: true));

        var shown = CountUp();

        // Ten coins over twenty steps round down to 0 each, so the text stays at 1000 until the
        // end sets 1010.
        Assert.Equal([N0(1000), N0(1010)], shown);
    }

    [Fact]
    public void The_collect_dialog_shows_the_servers_coins_and_its_claim_flies_them_to_the_balance_which_counts_up()
    {
        _lobby.Respond("sync_profile", EconomyLobby.Profile(1200, collectable: true));
        _lobby.Respond("show_collect", new ServerObject().PutInt("coins", 200));
        var dialog = _lobby.Get<AcceptCoinsDialog>("AcceptCoinsDialog");
        Assert.True(dialog.IsShown);
        Assert.Equal("200", _lobby.TextOf("AcceptCoinsDialog/panel/Box/CoinsText"));
        Assert.Equal(N0(1000), Balance);

        _lobby.Tap("AcceptCoinsDialog/panel/Box/Collect");

        Assert.False(dialog.IsShown);
        Assert.NotNull(_lobby.Find("ParticleManager").GetComponentInChildren<Ludo.CoinsParticle>());
        // Two seconds leave room for both the coin flight and the count that follows it.
        _lobby.RunFor(2);
        Assert.Equal(N0(1200), Balance);
        // Claiming sends nothing: the coins were paid before the dialog came.
        Assert.DoesNotContain(_lobby.Server.Requests, r => r.Command is "control.add_coins" or "control.collect_task_reward");
    }
}
