/*
 * Checks EngineTimer on an engine clock that moves only when a test steps it. Each test opens a
 * HeadlessHost first, then creates its timers, advances frames with Step or RunFrames, and
 * inspects the times or counts the callback recorded. Owner is the component that holds the timer
 * in nearly all of them: its callback logs the clock and, when asked, starts the timer again from
 * inside the callback. One test ties the timer to the engine itself.
 */
using Ludo.Testing;
using Platform;
using Platform.Scenes;
using Platform.Threading;

namespace Ludo.Platform.Tests;

public sealed class EngineTimerTests
{
    private sealed class Owner : Behaviour
    {
        /// <summary>
        /// Clock time in seconds of each callback, in firing order, so the count also tells how
        /// often the timer fired.
        /// </summary>
        public readonly List<double> Fired = [];
        public EngineTimer? Timer;
        public bool Restart;

        /// <summary>
        /// Creates the timer on first use and returns the same one afterwards, so a second Start
        /// acts on the wait already pending.
        /// </summary>
        public EngineTimer TimerOf() => Timer ??= new EngineTimer(this, OnDue);

        private void OnDue()
        {
            Fired.Add(Time.timeAsDouble);
            if (Restart)
            {
                Timer!.Start(0.1f);
            }
        }
    }

    private static Owner NewOwner(string name = "owner") => new SceneObject(name).AddComponent<Owner>();

    [Fact]
    public void It_calls_back_at_the_first_frame_past_its_time_and_a_restart_replaces_the_pending_wait()
    {
        using var host = new HeadlessHost();
        var owner = NewOwner();
        owner.TimerOf().Start(0.3f);
        host.Step(0.2f);
        // Restarting at 0.2 s moves the due time from 0.3 to 0.5. The frame at 0.35 would have
        // fired the old wait; the one at 0.51 is the first past the new wait.
        owner.TimerOf().Start(0.3f);

        host.Step(0.15f);
        Assert.Empty(owner.Fired);
        host.Step(0.16f);
        Assert.Equal([0.51], owner.Fired.Select(t => Math.Round(t, 2)));
        host.RunFrames(10, 0.1f);
        Assert.Single(owner.Fired);
    }

    [Fact]
    public void A_zero_wait_and_a_condition_already_true_still_wait_for_the_next_frame()
    {
        using var host = new HeadlessHost();
        var owner = NewOwner();
        var open = false;
        owner.TimerOf().StartWhen(() => open);
        host.RunFrames(3, 0.1f);
        Assert.Empty(owner.Fired);

        open = true;
        host.Step(0.1f);
        Assert.Single(owner.Fired);

        // Start(0f) must not call back from inside Start: the count stays at one until a frame
        // runs, and even a frame of zero length is enough.
        owner.TimerOf().Start(0f);
        Assert.Single(owner.Fired);
        host.Step(0f);
        Assert.Equal(2, owner.Fired.Count);
    }

    [Fact]
    public void It_stops_when_its_owner_is_deactivated_or_stopped_and_does_not_fire_on_reactivation()
    {
        using var host = new HeadlessHost();
        var hidden = NewOwner("hidden");
        var stopped = NewOwner("stopped");
        hidden.TimerOf().Start(0.1f);
        stopped.TimerOf().Start(0.1f);

        hidden.SceneObject.SetActive(false);
        stopped.TimerOf().Stop();
        host.Step(0.2f);
        // Reactivated at 0.2 s, after the wait would have ended at 0.1, so a wait that was merely
        // paused would fire in the next three frames.
        hidden.SceneObject.SetActive(true);
        host.RunFrames(3, 0.1f);

        Assert.Empty(hidden.Fired);
        Assert.Empty(stopped.Fired);
        Assert.False(hidden.TimerOf().IsRunning);
    }

    [Fact]
    public void A_timer_no_component_owns_calls_back_on_its_engine_clock_until_it_is_stopped()
    {
        using var host = new HeadlessHost();
        var fired = new List<double>();
        EngineTimer? timer = null;
        // The callback captures the variable, not its value, so it finds the timer assigned here
        // by the time it first runs.
        timer = new EngineTimer(host.Engine, () =>
        {
            fired.Add(Math.Round(Time.timeAsDouble, 2));
            timer!.Start(0.5f);
        });
        timer.Start(0.5f);

        // Twelve frames reach 1.2 s, which leaves a third wait, due at about 1.5 s, pending for
        // Stop to cancel.
        host.RunFrames(12, 0.1f);
        Assert.Equal([0.5, 1.0], fired);
        timer.Stop();
        host.RunFrames(10, 0.1f);
        Assert.Equal(2, fired.Count);
        Assert.False(timer.IsRunning);
    }

    [Fact]
    public void A_timer_restarting_itself_every_tenth_of_a_second_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var owner = NewOwner();
        owner.Restart = true;
        owner.TimerOf().Start(0.1f);
        // A second of warm-up keeps first-use allocations out of the measured stretch.
        host.RunFrames(60, 1f / 60f);
        var firedBefore = owner.Fired.Count;
        // Room reserved in advance, because a growing list would be counted as allocation by the
        // timer.
        owner.Fired.Capacity = 1000;

        var allocated = AllocationProbe.BytesAllocatedBy(() => host.RunFrames(300, 1f / 60f));

        // Five seconds hold 50 waits of six frames, or about 42 if rounding stretches each to
        // seven.
        Assert.InRange(owner.Fired.Count - firedBefore, 40, 50);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_copied_component_gets_its_own_stopped_timer_that_calls_back_on_the_copy()
    {
        using var host = new HeadlessHost();
        var original = NewOwner();
        original.TimerOf().Start(1f);

        var copy = SceneObject.Instantiate(original.SceneObject).GetComponent<Owner>()!;
        Assert.NotSame(original.Timer, copy.Timer);
        Assert.False(copy.TimerOf().IsRunning);
        copy.TimerOf().Start(0.1f);
        // At 0.3 s the original's one-second wait is still pending, so an entry in its list could
        // only come from the copy's timer calling the wrong component.
        host.RunFrames(3, 0.1f);

        Assert.Single(copy.Fired);
        Assert.Empty(original.Fired);
    }
}
