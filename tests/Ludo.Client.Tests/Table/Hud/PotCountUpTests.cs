/*
 * Checks how the pot text climbs to a new room amount, by stepping the table scene by hand and
 * reading the text after each step. Both collect delays live on the shared GameConstants instance,
 * so the constructor sets them to 50 ms and Dispose puts the old values back. A test sets the
 * amount, runs a zero-length step so that it arrives, and then samples the text with Watch or runs
 * on to the end.
 */
using Common;
using Ludo.Testing;

namespace Ludo.Client.Tests.Table.Hud;

[Collection(SharedContextsCollection.Name)]
public sealed class PotCountUpTests : IDisposable
{
    private readonly TableSceneFixture _table = new();
    private readonly GameConstants _constants = GameConstants.Instance!;
    /// <summary>
    /// Delays found before the constructor overwrote them; other tests read the same instance.
    /// </summary>
    private readonly float _delay;
    private readonly float _stepDelay;

    public PotCountUpTests()
    {
        (_delay, _stepDelay) = (_constants.collectDelayInMills, _constants.collectStepDelayInMills);
        (_constants.collectDelayInMills, _constants.collectStepDelayInMills) = (50, 50);
    }

    public void Dispose()
    {
        (_constants.collectDelayInMills, _constants.collectStepDelayInMills) = (_delay, _stepDelay);
        _table.Dispose();
    }

    private string Pot => _table.Ludo.potAmount.Present().value.Value;

    /// <summary>The pot text after each 50 ms step from the value's arrival on.</summary>
    private List<string> Watch(int steps)
    {
        var seen = new List<string>();
        for (var i = 0; i < steps; i++)
        {
            _table.Host.RunFor(0.05, 0.05f);
            seen.Add(Pot);
        }
        return seen;
    }

    [Fact]
    public void A_pot_of_100_counts_up_in_twenty_steps_of_5_then_shows_the_exact_value()
    {
        _table.RoomVariable("amount", 100);
        _table.Host.Step(0);
        var before = Pot;

        var seen = Watch(22);

        Assert.Equal(PotPointsDisplaySystem.NoPot, before);
        // 100 / 20 = 5 per step gives 5 to 100, and the two extra samples show that the text then
        // stands still.
        Assert.Equal([.. Enumerable.Range(1, 20).Select(i => (5 * i).ToString()), "100", "100"], seen);
    }

    [Fact]
    public void A_pot_of_110_counts_in_steps_of_5_to_100_and_ends_on_the_exact_110()
    {
        _table.RoomVariable("amount", 110);
        _table.Host.Step(0);

        var seen = Watch(21);

        // 110 / 20 is 5.5, cut to 5, so the twentieth sample (index 19) reads 100 and the next one
        // jumps to 110.
        Assert.Equal("100", seen[19]);
        Assert.Equal("110", seen[20]);
    }

    [Fact]
    public void Large_pots_group_their_thousands()
    {
        _table.RoomVariable("amount", 40000);
        _table.Host.Step(0);

        var seen = Watch(21);

        Assert.Equal("2,000", seen[0]);
        Assert.Equal("40,000", seen[20]);
    }

    [Fact]
    public void An_empty_pot_shows_dashes_at_once_and_the_end_of_the_game_clears_the_pot()
    {
        _table.RoomVariable("amount", 500);
        _table.Run(2);
        Assert.Equal("500", Pot);

        _table.RoomVariable("amount", 0);
        _table.Host.Step(0);
        Assert.Equal(PotPointsDisplaySystem.NoPot, Pot);

        _table.RoomVariable("amount", 300);
        _table.Run(2);
        _table.Ludo.CreateEntity().isResetGame = true;
        _table.Step();
        // A reset leaves the text standing; here it is the game-over flag that brings back the
        // dashes.
        Assert.Equal("300", Pot);
        _table.Ludo.CreateEntity().isGameOver = true;
        _table.Step();
        Assert.Equal(PotPointsDisplaySystem.NoPot, Pot);
    }
}
