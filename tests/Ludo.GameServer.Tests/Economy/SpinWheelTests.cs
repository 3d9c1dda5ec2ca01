/*
 * Checks the spin wheel: the prize, the cooldown between spins, spins that race each other, and
 * which prize settings are valid. The prize is drawn by the server, so the tests read the segment
 * from the answer and look up the expected coins in s_prizes. Time passes only when a test
 * advances the server's clock, which lets the cooldown be checked to the millisecond.
 */
using Ludo.GameServer.Economy;
using Ludo.GameServer.Tests.Store;
using Ludo.Protocol;

namespace Ludo.GameServer.Tests.Economy;

/// <summary>Runs on every database the store runs on.</summary>
public abstract class SpinWheelTests(StoreBackend backend)
{
    /// <summary>
    /// Prizes by segment, 0 to 7. They must match the server's default wheel, because the tests
    /// index this table with the segment the server drew.
    /// </summary>
    private static readonly int[] s_prizes = [50, 100, 150, 200, 300, 500, 750, 1000];

    [Fact]
    public async Task A_spin_pays_the_drawn_segments_prize_once_and_the_next_spin_waits_for_the_cooldown()
    {
        await using var server = await EconomyServer.StartAsync(backend);
        await using var player = await EconomyPlayer.SignInAsync(server);
        // Taken before the spin; the clock stands still until the test moves it, so the spin
        // happens at exactly this time.
        var spunAt = server.Clock.GetUtcNow();

        var spin = await player.AskAsync("control.spin_wheel", new ServerObject().PutInt("coins", 1_000_000).PutInt("segment", 7));
        var profile = await player.NextAsync("sync_profile");
        var collect = await player.NextAsync("show_collect");

        var segment = spin.GetInt("segment");
        Assert.InRange(segment, 0, 7);
        Assert.Equal(s_prizes[segment], spin.GetInt("coins"));
        Assert.Equal(1000 + s_prizes[segment], await player.BalanceAsync());
        // A spin pushes its profile with collectable true, and show_collect carries the prize
        // alone, not the new balance.
        Assert.Equal((1000 + s_prizes[segment], true), (profile.GetInt("coins"), profile.GetBool("collectable")));
        Assert.Equal(s_prizes[segment], collect.GetInt("coins"));
        var nextSpinAt = spunAt.AddHours(4).ToUnixTimeMilliseconds();
        Assert.Equal(nextSpinAt, spin.GetLong("next_spin_at"));

        // One millisecond short of four hours is still refused, and the refusal gives the same
        // next_spin_at, so an early try does not put the next spin off.
        server.Clock.Advance(TimeSpan.FromHours(4) - TimeSpan.FromMilliseconds(1));
        var early = await player.AskAsync("control.spin_wheel");
        Assert.True(early.GetBool("fail"));
        Assert.Equal(nextSpinAt, early.GetLong("next_spin_at"));
        Assert.Equal(1000 + s_prizes[segment], await player.BalanceAsync());

        // Brings the clock exactly to next_spin_at, the first moment a spin pays again.
        server.Clock.Advance(TimeSpan.FromMilliseconds(1));
        var again = await player.AskAsync("control.spin_wheel");
        Assert.False(again.ContainsKey("fail"));
        Assert.Equal(1000 + s_prizes[segment] + s_prizes[again.GetInt("segment")], await player.BalanceAsync());
    }

    [Fact]
    public async Task Spins_sent_at_once_pay_one_prize_and_every_other_one_is_refused()
    {
        await using var server = await EconomyServer.StartAsync(backend);
        await using var player = await EconomyPlayer.SignInAsync(server);

        // All eight go out before an answer is read, so they can overlap on the server.
        for (var i = 0; i < 8; i++)
        {
            await player.SendAsync("control.spin_wheel");
        }
        var answers = new List<ServerObject>();
        for (var i = 0; i < 8; i++)
        {
            answers.Add(await player.NextAsync("spin_wheel"));
        }

        // Fails when no spin paid as well as when two did.
        var paid = Assert.Single(answers, answer => !answer.ContainsKey("fail"));
        Assert.Equal(1000 + s_prizes[paid.GetInt("segment")], await player.BalanceAsync());
        var totals = await EconomyServer.TotalsAsync(server);
        Assert.Equal(totals.Created - totals.Spent, totals.InPlay);
    }

    /// <summary>
    /// After 23 hours the default of four hours would let the second spin pay, so the refusal in
    /// the one-day row proves that the setting is used.
    /// </summary>
    [Theory]
    [InlineData("00:00:00", true)]
    [InlineData("1.00:00:00", false)]
    public async Task The_cooldown_is_the_setting(string cooldown, bool secondSpinPays)
    {
        await using var server = await EconomyServer.StartAsync(backend, settings: ("Economy:SpinCooldown", cooldown));
        await using var player = await EconomyPlayer.SignInAsync(server);

        await player.AskAsync("control.spin_wheel");
        server.Clock.Advance(TimeSpan.FromHours(23));
        var second = await player.AskAsync("control.spin_wheel");

        Assert.Equal(secondSpinPays, !second.ContainsKey("fail"));
    }

    [Fact]
    public void A_wheel_without_eight_prizes_above_zero_is_not_a_valid_setting()
    {
        Assert.Null(new EconomyOptions().Fault());
        Assert.NotNull(new EconomyOptions { WheelRewards = [1, 2, 3] }.Fault());
        // Here the count is right and only the last prize is 0; the line above has good prizes but
        // too few, so each rule is tested alone.
        Assert.NotNull(new EconomyOptions { WheelRewards = [50, 100, 150, 200, 300, 500, 750, 0] }.Fault());
    }
}

public sealed class SqliteSpinWheelTests() : SpinWheelTests(StoreBackend.Sqlite);

public sealed class PostgresSpinWheelTests() : SpinWheelTests(StoreBackend.Postgres);
