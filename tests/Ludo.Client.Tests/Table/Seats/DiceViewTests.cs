/*
 * Tests the die's view on a small table without the full scene. A roll starts with a tap
 * (StartDiceAnimation) or, when nobody tapped, with the arrival of a value (SetDiceNumber). The
 * face appears once a value is there and the minimum roll time has passed, whichever comes later.
 * The tests move the fixture's clock to either side of such moments and read the image, the
 * animator and the sounds.
 */
namespace Ludo.Client.Tests.Table.Seats;

[Collection(SharedContextsCollection.Name)]
public sealed class DiceViewTests : IDisposable
{
    private readonly TableFixture _table = new();
    private readonly DiceView _dice;

    public DiceViewTests()
    {
        _dice = _table.Panel().diceView;
    }

    public void Dispose() => _table.Dispose();

    private bool FaceShown => _dice.diceImage.SceneObject.ActiveSelf;

    /// <summary>
    /// A value after 0.1 s has to wait for the minimum of 0.4 s; one after 1 s comes later than the
    /// minimum, so its face shows at once.
    /// </summary>
    [Theory]
    [InlineData(0.1, 0.4)]
    [InlineData(1.0, 1.0)]
    public void A_tapped_dice_rolls_at_least_the_minimum_and_shows_the_face_at_the_later_of_that_and_the_value(double valueAfter, double faceAt)
    {
        _dice.StartDiceAnimation();
        _table.Run(valueAfter);
        _dice.SetDiceNumber(4);

        // In the first case this runs 0.4 - 0.1 - 0.02 = 0.28 s, to 0.38 s. In the second there is
        // no wait between value and face, so the checks below are skipped.
        _table.Run(faceAt - valueAfter - 0.02);
        if (faceAt > valueAfter)
        {
            Assert.True(_dice.IsRolling);
            Assert.False(FaceShown);
            Assert.Equal("Roll", _dice.diceAnimator.CurrentState);
        }
        _table.Run(0.03);

        Assert.False(_dice.IsRolling);
        Assert.True(FaceShown);
        Assert.Equal("dice/4", _dice.diceImage.Sprite.Name);
        Assert.Equal("Idle", _dice.diceAnimator.CurrentState);
    }

    [Fact]
    public void A_tapped_dice_keeps_rolling_while_no_value_comes()
    {
        _dice.StartDiceAnimation();

        // Five seconds are far beyond the minimum, so only the missing value keeps the die
        // rolling.
        _table.Run(5);

        Assert.True(_dice.IsRolling);
        Assert.False(FaceShown);
    }

    [Fact]
    public void Another_players_value_starts_the_roll_on_arrival_and_shows_the_face_after_the_minimum()
    {
        // The idle second shows that the minimum counts from the value's arrival and not from the
        // start of the table.
        _table.Run(1);
        _dice.SetDiceNumber(2);

        Assert.True(_dice.IsRolling);
        Assert.Single(_table.Played(SoundType.DiceRoll));
        _table.Run(DiceView.MinimumRollSeconds - 0.02);
        Assert.False(FaceShown);
        _table.Run(0.03);

        Assert.True(FaceShown);
        Assert.Equal("dice/2", _dice.diceImage.Sprite.Name);
        Assert.Empty(_table.Played(SoundType.DiceSix));
    }

    [Fact]
    public void The_dice_grows_and_shrinks_back_while_it_starts_rolling()
    {
        _dice.SetDiceNumber(5);
        var rolling = _dice.diceAnimator.Transform;

        // The die reaches one and a half times its size after 0.3 s and is back to normal after
        // another 0.3 s.
        _table.Run(0.3);
        Assert.Equal(1.5f, rolling.LocalScale.X, 2);
        _table.Run(0.3);
        Assert.Equal(1f, rolling.LocalScale.X, 2);
    }

    [Fact]
    public void A_six_plays_its_sound_and_spins_the_indicator_once_in_two_seconds_fading_out_at_the_end()
    {
        var indicator = _dice.goodDiceIndicator;
        _dice.SetDiceNumber(6);
        _table.Run(DiceView.MinimumRollSeconds + 0.001);
        var shownAt = _table.Host.Time;

        // The sound may start a frame away from the time read here, hence the tolerance of 0.02 s.
        Assert.Equal([shownAt], _table.Played(SoundType.DiceSix), new ToleranceComparer(0.02));
        Assert.True(indicator.SceneObject.ActiveSelf);
        _table.Run(0.2);
        Assert.Equal(1f, indicator.Alpha, 1);
        _table.Run(0.8);
        // 0.2 + 0.8 = 1 s is half of the two seconds, so half a turn, with the indicator still
        // opaque.
        Assert.Equal(-180f, indicator.Transform.LocalRotation, 0);
        Assert.Equal(1f, indicator.Alpha, 1);
        _table.Run(0.9);
        // At 1.9 s the fade is about halfway, so it falls into the last part of the spin.
        Assert.InRange(indicator.Alpha, 0.3f, 0.7f);
        _table.Run(0.2);

        Assert.Equal(-360f, indicator.Transform.LocalRotation, 0);
        Assert.Equal(0f, indicator.Alpha, 2);
        // The finished indicator stays active and is invisible only through its alpha.
        Assert.True(indicator.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_value_without_a_face_leaves_the_face_hidden()
    {
        // The roll still ends for a seven, but there is no face to show.
        _dice.SetDiceNumber(7);
        _table.Run(1);

        Assert.False(_dice.IsRolling);
        Assert.False(FaceShown);
    }

    [Fact]
    public void The_dice_button_follows_the_enable_switch()
    {
        var button = _dice.GetComponent<global::Platform.UI.Button>()!;

        _dice.ButtonEnable(true);
        Assert.True(button.Interactable);
        _dice.ButtonEnable(false);
        Assert.False(button.Interactable);
    }

    private sealed class ToleranceComparer(double tolerance) : IEqualityComparer<double>
    {
        public bool Equals(double x, double y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code, so
        /// the hash cannot depend on the number.
        /// </summary>
        public int GetHashCode(double obj) => 0;
    }
}
