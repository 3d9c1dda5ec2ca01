/*
 * Checks how a player's turn drives the seat panel's ring, highlight, sounds, vibration and dice
 * glow. Each test calls Open first, because Seated, Turn and Dispose all use the table it builds.
 * Seated then makes the player entity, a turn flag or turn count is changed, the system is
 * executed, and the headless clock is run to the moment to be checked. Times are engine time, so
 * the seconds in the tests are exact to about a frame.
 */
using Common;

namespace Ludo.Client.Tests.Table.Seats;

[Collection(SharedContextsCollection.Name)]
public sealed class TurnTimerTests : IDisposable
{
    private TableFixture _table = null!;
    private LudoPlayerViewHolder _panel = null!;
    private int _vibrations;

    public void Dispose()
    {
        // The event is static and would go on calling this instance after the test, so the handler
        // added in Open is taken off here.
        Vibration.Requested -= CountVibration;
        _table.Dispose();
    }

    private void Open(bool offline)
    {
        _table = new TableFixture(offline);
        _panel = _table.Panel();
        Vibration.Requested += CountVibration;
    }

    private void CountVibration() => _vibrations++;

    /// <summary>A seated player entity run through the turn system, as the player systems leave it.</summary>
    private LudoEntity Seated(bool self)
    {
        var entity = _table.Contexts.ludo.CreateEntity();
        entity.isPlayer = true;
        entity.isPlayerSelf = self;
        entity.AddPlayerId(self ? "me" : "other");
        entity.AddPlayerTurnCount(0);
        entity.AddViewIndex(0);
        entity.AddLudoPlayerView(_panel);
        _panel.Link(entity);
        return entity;
    }

    /// <summary>
    /// The system is built before the flag changes, so that the change happens under its eyes. Each
    /// call builds another system, so a turn begun by one instance has to be ended by the next.
    /// </summary>
    private void Turn(LudoEntity entity, bool turn)
    {
        var system = new PlayerProgressSystem(_table.Contexts);
        entity.isPlayerTurn = turn;
        system.Execute();
    }

    [Fact]
    public void The_local_players_online_turn_rings_vibrates_empties_the_ring_in_fifteen_seconds_and_alerts_from_half_time()
    {
        Open(offline: false);
        var system = new PlayerProgressSystem(_table.Contexts);
        var me = Seated(self: true);
        var start = _table.Host.Time;
        me.isPlayerTurn = true;
        system.Execute();

        Assert.Single(_table.Played(SoundType.PlayerTurn));
        Assert.Equal(1, _vibrations);
        Assert.True(_panel.turnHighlightIndicator.ActiveSelf);
        Assert.True(_panel.progress.SceneObject.ActiveSelf);
        // Half of the fifteen seconds: 1 - 7.5 / 15 = 0.5.
        _table.Run(7.5);
        Assert.Equal(0.5f, _panel.progress.FillAmount, 2);
        _table.Run(7.6);

        Assert.Equal(0f, _panel.progress.FillAmount, 3);
        var alerts = _table.Played(SoundType.TimerAlert).Select(t => Math.Round(t - start, 1));
        // One alert a second from half time on; the next would fall at 15.5, after the ring has
        // run empty. Rounding to a tenth absorbs the frame step.
        Assert.Equal([7.5, 8.5, 9.5, 10.5, 11.5, 12.5, 13.5, 14.5], alerts);
    }

    [Fact]
    public void Another_players_turn_runs_the_ring_and_highlight_without_sound_or_alerts()
    {
        Open(offline: false);
        var other = Seated(self: false);
        Turn(other, true);

        _table.Run(15);

        Assert.True(_panel.turnHighlightIndicator.ActiveSelf);
        Assert.Equal(0f, _panel.progress.FillAmount, 3);
        Assert.Empty(_table.Played(SoundType.PlayerTurn));
        Assert.Empty(_table.Played(SoundType.TimerAlert));
        Assert.Equal(0, _vibrations);
    }

    [Fact]
    public void Offline_a_turn_only_shows_the_highlight()
    {
        Open(offline: true);
        var me = Seated(self: true);
        Turn(me, true);

        _table.Run(15);

        Assert.True(_panel.turnHighlightIndicator.ActiveSelf);
        Assert.False(_panel.progress.SceneObject.ActiveSelf);
        Assert.Empty(_table.Played(SoundType.PlayerTurn));
        Assert.Empty(_table.Played(SoundType.TimerAlert));
    }

    [Fact]
    public void The_end_of_the_turn_stops_ring_and_alerts_and_the_dice_glow_returns_after_a_pause()
    {
        Open(offline: false);
        var me = Seated(self: true);
        var indicator = _panel.diceView.diceActiveIndicator;
        Turn(me, true);
        _table.Run(0.2);
        Assert.Equal(0f, indicator.Alpha, 2);
        _table.Run(8);
        // The clock stands at 8.2 s, between the alerts of 7.5 and 8.5. A timer left running would
        // add the second one during the wait below, and the counts would differ.
        var alertsBefore = _table.Played(SoundType.TimerAlert).Count;

        Turn(me, false);
        _table.Run(PlayerProgressSystem.IndicatorReturnDelay + 0.31);

        Assert.False(_panel.turnHighlightIndicator.ActiveSelf);
        Assert.False(_panel.progress.SceneObject.ActiveSelf);
        Assert.Equal(1f, _panel.progress.FillAmount);
        Assert.Equal(alertsBefore, _table.Played(SoundType.TimerAlert).Count);
        Assert.Equal(1f, indicator.Alpha, 2);
    }

    [Fact]
    public void A_new_turn_count_while_the_turn_lasts_restarts_the_timer_and_its_alerts()
    {
        Open(offline: false);
        var system = new PlayerProgressSystem(_table.Contexts);
        var me = Seated(self: true);
        me.isPlayerTurn = true;
        system.Execute();
        _table.Run(10);
        var restart = _table.Host.Time;

        // The turn flag stays set, so the new count alone has to restart the timer.
        me.ReplacePlayerTurnCount(1);
        system.Execute();
        _table.Run(7);

        // Seven seconds after the restart 1 - 7 / 15 = 0.53 is left; without it, 17 s would have
        // passed and the ring would be empty. Seven is also short of half time, so no new alert is
        // due.
        Assert.Equal(0.53f, _panel.progress.FillAmount, 2);
        Assert.DoesNotContain(_table.Played(SoundType.TimerAlert), t => t > restart + 0.01);
    }

    [Fact]
    public void Game_over_stops_the_timer_of_every_panel()
    {
        Open(offline: false);
        var me = Seated(self: true);
        Turn(me, true);
        var events = new LudoEventSystems(_table.Contexts);

        _table.Contexts.ludo.CreateEntity().isGameOver = true;
        events.Execute();
        // A full turn's length passes, so every alert time would have come if the timer were still
        // running.
        _table.Run(15);

        Assert.False(_panel.turnHighlightIndicator.ActiveSelf);
        Assert.Empty(_table.Played(SoundType.TimerAlert));
    }
}
