/*
 * Pins down when tweens and sequences read their start value, move, call back and end, by stepping
 * a HeadlessHost to chosen times and comparing values. The host's engine plays the tweens, so each
 * test creates the host first and moves time through Step, RunFor or RunFrames. Many expected
 * numbers rest on a linear ease, often set by the Linear helper at the end, where a value is
 * simply the played share of its range. Callbacks write to lists or counters, which show their
 * order and their number.
 */
using System.Numerics;
using Platform;
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI;

namespace Ludo.Platform.Tests.Tweening;

public sealed class TweenTimingTests
{
    [Fact]
    public void A_tween_reaches_its_end_value_exactly_at_its_duration_and_completes_once()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var completions = 0;
        Tween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);

        host.Step(0.5f);
        Assert.Equal(5f, value, 3);
        host.Step(0.49f);
        Assert.InRange(value, 9.8f, 9.95f);
        Assert.Equal(0, completions);
        // The steps now add up to the full second. The end value is compared without a tolerance,
        // so the last update must write 10 itself and not a rounded neighbour.
        host.Step(0.01f);
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
        // Time beyond the end must neither complete the tween again nor keep it among the active
        // ones.
        host.Step(1f);
        Assert.Equal(1, completions);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void The_start_value_is_read_when_the_tween_first_plays_after_its_delay()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        Tween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(1f);
        host.Step(0.5f);
        // Changed during the delay to show that the start is not read at creation. From 4, half of
        // the way to 10 is 7; a start of 0 would give 5.
        value = 4f;
        host.Step(0.5f);
        Assert.Equal(4f, value, 3);

        host.Step(0.5f);

        Assert.Equal(7f, value, 3);
    }

    [Fact]
    public void Sequence_places_appended_joined_and_inserted_elements_on_one_timeline()
    {
        using var host = new HeadlessHost();
        float a = 0, b = 0, c = 0;
        var marks = new List<(string Name, double At)>();
        // The first tween fills 0 to 1 s and Join starts the second along with it at 0. The tween
        // inserted at 2 s moves the end of the sequence to 2.5 s, so the appended callback lands
        // there, and the interval then puts "last" at 3 s.
        var sequence = Tween.Sequence()
            .Append(Linear(() => a, v => a = v, 1f))
            .Join(Linear(() => b, v => b = v, 0.5f))
            .Insert(2f, Linear(() => c, v => c = v, 0.5f))
            .InsertCallback(1.5f, () => marks.Add(("inserted", host.Time)))
            .AppendCallback(() => marks.Add(("appended", host.Time)))
            .AppendInterval(0.5f)
            .AppendCallback(() => marks.Add(("last", host.Time)))
            .OnComplete(() => marks.Add(("complete", host.Time)));

        host.Step(0.25f);
        Assert.Equal((0.25f, 0.5f, 0f), (a, b, c));
        host.Step(0.5f);
        Assert.Equal((0.75f, 1f, 0f), (a, b, c));
        // This step runs from 0.75 to 2.25 s and passes the callback placed at 1.5 s. The callback
        // sees the time of the frame that runs it, so its mark reads 2.25.
        host.Step(1.5f);
        Assert.Equal((1f, 1f, 0.5f), (a, b, c));
        // Steps of 0.125 s hit 2.5 and 3 s exactly, so the remaining marks equal their places on
        // the timeline.
        host.RunFor(0.75, 0.125f);

        Assert.Equal(3f, sequence.Duration);
        Assert.Equal(1f, c);
        // The last two are both due at 3 s, so this also fixes that a sequence's own callbacks run
        // before its OnComplete.
        Assert.Equal(["inserted", "appended", "last", "complete"], marks.Select(m => m.Name));
        Assert.Equal(2.25, marks[0].At, 3);
        Assert.Equal(2.5, marks[1].At, 3);
        Assert.Equal(3.0, marks[2].At, 3);
        Assert.Equal(3.0, marks[3].At, 3);
    }

    [Fact]
    public void A_start_delay_holds_back_even_the_callback_at_time_zero()
    {
        using var host = new HeadlessHost();
        var started = -1.0;
        Tween.Sequence().AppendCallback(() => started = host.Time).AppendInterval(1f).SetDelay(0.36f);

        host.Step(0.35f);
        Assert.Equal(-1.0, started);
        // Brings the time to 0.37 s, just past the 0.36 s delay. The callback reports the time of
        // that frame, not the moment the delay ran out.
        host.Step(0.02f);
        Assert.Equal(0.37, started, 3);
    }

    [Fact]
    public void Consecutive_tweens_of_one_value_in_a_sequence_each_start_where_the_previous_ended()
    {
        using var host = new HeadlessHost();
        var node = new SceneObject("token");
        node.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        const float Step = 0.18f;
        var sequence = Tween.Sequence();
        for (var i = 0; i < 3; i++)
        {
            // Each round grows for 0.09 s and shrinks for 0.09 s. The tweens must read their start
            // when their turn comes: if they read it here, the shrinking ones would go from 0.8 to
            // 0.8 and show no movement.
            sequence.Insert(i * Step, node.Transform.TweenScale(1f, Step / 2).SetEase(Ease.Linear));
            sequence.Insert(i * Step + Step / 2, node.Transform.TweenScale(0.8f, Step / 2).SetEase(Ease.Linear));
        }

        host.Step(Step / 2);
        Assert.Equal(1f, node.Transform.LocalScale.X, 3);
        // A quarter of Step is half of one 0.09 s tween, so the scale is midway between 1 and 0.8.
        host.Step(Step / 4);
        Assert.Equal(0.9f, node.Transform.LocalScale.X, 3);
        // Reaches 0.27 s, the end of the second growth.
        host.Step(Step / 4 + Step / 2);
        Assert.Equal(1f, node.Transform.LocalScale.X, 3);
        host.Step(Step * 2);

        Assert.Equal(0.8f, node.Transform.LocalScale.X, 3);
        Assert.False(sequence.IsActive);
    }

    /// <summary>
    /// With Yoyo, 1.25 s is a quarter into the way back, 10 - 2.5 = 7.5, and 2.25 s is a quarter
    /// into the third loop, which runs forward again. At 3 s both types rest at 10; Restart must
    /// not wrap to 0 at the end.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 5f)]
    [InlineData(LoopType.Restart, 1.5f, 5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2.25f, 2.5f)]
    [InlineData(LoopType.Yoyo, 3f, 10f)]
    [InlineData(LoopType.Restart, 3f, 10f)]
    public void Loops_restart_or_swing_back_and_end_on_their_last_loop(LoopType type, float at, float expected)
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var tween = Linear(() => value, v => value = v, 1f, end: 10f).SetLoops(3, type);

        host.RunFor(at, 0.25f);

        Assert.Equal(expected, value, 3);
        // Three loops of one second keep the tween active until 3 s, and no longer.
        Assert.Equal(at < 3f, tween.IsActive);
    }

    [Fact]
    public void An_endless_loop_keeps_going_until_killed_and_a_killed_tween_never_calls_back()
    {
        using var host = new HeadlessHost();
        var node = new SceneObject("rotator");
        var completed = false;
        var spin = node.Transform.TweenLocalRotation(360f, 0.5f, RotateMode.FullAngle)
            .SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completed = true);

        // 100.25 s is 200.5 turns of 0.5 s each, so the rotation stands at half a turn. It starts
        // over in each loop and does not add up.
        host.RunFor(100.25, 0.25f);
        Assert.Equal(180f, node.Transform.LocalRotation, 2);
        Assert.True(spin.IsActive);
        spin.Kill();
        host.Step(0.1f);

        Assert.Equal(180f, node.Transform.LocalRotation, 2);
        Assert.False(completed);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_fires_the_callbacks_still_due_in_order()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var calls = new List<string>();
        var sequence = Tween.Sequence()
            .AppendCallback(() => calls.Add("start"))
            .Append(Linear(() => value, v => value = v, 2f, end: 1f))
            .AppendCallback(() => calls.Add("end"))
            .OnComplete(() => calls.Add("complete"));
        // Runs "start" on the normal path, so Complete has only "end" and "complete" left to call.
        // The step after it would show a callback that runs twice.
        host.Step(0.5f);

        sequence.Complete();
        host.Step(1f);

        Assert.Equal(1f, value);
        Assert.Equal(["start", "end", "complete"], calls);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void Completing_and_killing_by_target_touch_only_that_targets_tweens()
    {
        using var host = new HeadlessHost();
        var ring = new SceneObject("ring").AddComponent<Image>(image => image.Type = ImageType.Filled);
        var other = new SceneObject("other").AddComponent<Image>();
        ring.TweenFill(0f, 15f).SetEase(Ease.Linear);
        other.TweenAlpha(0f, 10f);
        host.Step(3f);
        // 3 of 15 seconds take a fifth off the full ring.
        Assert.Equal(0.8f, ring.FillAmount, 3);

        // The result counts the tweens that were completed. The end value is in place at once,
        // without another step.
        Assert.Equal(1, Tween.Complete(ring));
        Assert.Equal(0f, ring.FillAmount);
        Assert.False(Tween.IsTweening(ring));
        Assert.True(Tween.IsTweening(other));
        Assert.Equal(1, Tween.Kill(other));
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop_with_it()
    {
        using var host = new HeadlessHost();
        var emoji = new SceneObject("emoji");
        var group = emoji.AddComponent<CanvasGroup>();
        var callbacks = 0;
        group.TweenAlpha(0f, 1f).SetEase(Ease.Linear).OnComplete(() => callbacks++);
        emoji.Transform.TweenPositionY(-100, 1f).OnUpdate(() => callbacks++);
        host.Step(0.5f);
        // Taken just before Destroy, so that the calls made afterwards can be counted apart from
        // those of the normal step.
        var callbacksBefore = callbacks;

        SceneObject.Destroy(emoji);
        host.Step(0f);
        host.Step(1f);

        Assert.Equal(0.5f, group.Alpha, 3);
        // One more call is expected after Destroy. The alpha is still at 0.5, so the fade never
        // completed and the call must be the position tween's OnUpdate.
        Assert.Equal(callbacksBefore + 1, callbacks);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    /// <summary>
    /// From 350 to 10 the short way is 20 degrees forward, so the rotation ends at 370 and is not
    /// wrapped back to 10. 1800 degrees are five whole turns: Shortest sees no distance at all,
    /// FullAngle turns through all of them.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotateMode.Shortest, 370f)]
    [InlineData(10f, 350f, RotateMode.Shortest, -10f)]
    [InlineData(0f, 1800f, RotateMode.FullAngle, 1800f)]
    [InlineData(0f, 1800f, RotateMode.Shortest, 0f)]
    public void Rotations_turn_the_short_way_or_through_the_whole_angle(float start, float end, RotateMode mode, float expected)
    {
        using var host = new HeadlessHost();
        var wheel = new SceneObject("wheel");
        wheel.Transform.LocalRotation = start;
        wheel.Transform.TweenRotation(end, 3f, mode).SetEase(Ease.OutQuint);

        host.RunFor(3, 0.1f);

        Assert.Equal(expected, wheel.Transform.LocalRotation, 2);
    }

    [Fact]
    public void A_relative_rotation_turns_by_the_given_angle_from_where_it_is()
    {
        using var host = new HeadlessHost();
        var indicator = new SceneObject("indicator");
        indicator.Transform.LocalRotation = 45f;
        indicator.Transform.TweenLocalRotation(-360f, 2f, RotateMode.FullAngle).SetRelative().SetEase(Ease.Linear);

        host.Step(1f);
        // Half of -360 added to the start of 45 gives -135. Taken as an absolute target, -360
        // would give -157.5 here.
        Assert.Equal(-135f, indicator.Transform.LocalRotation, 2);
        host.Step(1f);
        Assert.Equal(-315f, indicator.Transform.LocalRotation, 2);
    }

    [Fact]
    public void A_sequence_ease_bends_the_timeline_of_everything_in_it()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        // The inner tween is linear, so the bend comes from the sequence alone: half of its time
        // maps to 0.5^2 = 0.25 of its timeline.
        Tween.Sequence().Append(Linear(() => value, v => value = v, 1f, end: 1f)).SetEase(Ease.InQuad);

        host.Step(0.5f);

        Assert.Equal(0.25f, value, 3);
    }

    [Fact]
    public void A_number_tween_reports_each_value_along_the_curve()
    {
        using var host = new HeadlessHost();
        var seen = new List<float>();
        Tween.Number(0f, 100f, 1f, seen.Add).SetEase(Ease.Linear);

        host.RunFrames(4, 0.25f);

        // The start value 0 is not in the list: the setter hears only the values that frames
        // produce, the end value included.
        Assert.Equal([25f, 50f, 75f, 100f], seen.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_sequence_dies_without_calling_back_when_the_object_of_a_tween_in_it_is_destroyed()
    {
        using var host = new HeadlessHost();
        var token = new SceneObject("token");
        var calls = new List<string>();
        // No SetLink here, so the sequence is tied to the token only through the tweens inside it.
        var walk = Tween.Sequence()
            .AppendCallback(() => calls.Add("start"))
            .Append(token.Transform.TweenPositionX(100, 1f))
            .AppendCallback(() => calls.Add("step"))
            .Append(token.Transform.TweenPositionX(200, 1f))
            .OnComplete(() => calls.Add("complete"));
        // Halfway into the second move, so "start" and "step" have run and only the completion is
        // still open.
        host.Step(1.5f);

        SceneObject.Destroy(token);
        host.Step(0f);
        host.Step(2f);

        Assert.Equal(["start", "step"], calls);
        Assert.True(walk.IsKilled);
    }

    [Fact]
    public void Killing_a_target_kills_the_sequences_that_animate_it_so_a_new_one_does_not_fight_the_old()
    {
        using var host = new HeadlessHost();
        var dice = new SceneObject("dice");
        var other = new SceneObject("other");
        var ended = new List<string>();
        Tween.Sequence()
            .Append(dice.Transform.TweenScale(1.5f, 0.3f).SetEase(Ease.Linear))
            .Append(dice.Transform.TweenScale(1f, 0.3f).SetEase(Ease.Linear))
            .OnComplete(() => ended.Add("first"));
        other.Transform.TweenScale(2f, 1f).OnComplete(() => ended.Add("other"));
        host.Step(0.15f);

        // The count is 1 because the sequence counts as a whole, not its two tweens. With complete
        // set it jumps to its end first, so the scale is 1 and "first" is recorded.
        Assert.Equal(1, Tween.Kill(dice.Transform, complete: true));
        Assert.Equal(1f, dice.Transform.LocalScale.X, 3);
        Tween.Sequence().Append(dice.Transform.TweenScale(1.3f, 0.5f).SetEase(Ease.Linear));
        host.Step(0.25f);

        Assert.Equal(["first"], ended);
        // Half of the way from 1 to 1.3. The old sequence, had it played on, would write to the
        // same scale and disturb this value.
        Assert.Equal(1.15f, dice.Transform.LocalScale.X, 3);
        Assert.True(Tween.IsTweening(other.Transform));
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start_and_calls_back_only_going_forward()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var calls = 0;
        var sequence = Tween.Sequence()
            .Append(Linear(() => value, v => value = v, 1f, end: 10f))
            .AppendCallback(() => calls++)
            .SetLoops(2, LoopType.Yoyo);

        // One second forward and half a second back leave the value at 5. The callback at the far
        // end has run once by now and must stay silent on the way back.
        host.RunFor(1.5, 0.25f);
        Assert.Equal(5f, value, 3);
        host.RunFor(0.5, 0.25f);

        Assert.Equal(0f, value, 3);
        Assert.Equal(1, calls);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void A_delayed_tween_inside_a_sequence_waits_its_delay_on_the_sequence_timeline()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var started = -1.0;
        // The interval ends at 0.5 s and the tween's own delay at 1 s, so it has not moved at 0.75
        // s and is halfway at 1.5 s.
        Tween.Sequence()
            .AppendInterval(0.5f)
            .Append(Linear(() => value, v => value = v, 1f, end: 1f).SetDelay(0.5f).OnStart(() => started = host.Time));

        host.RunFor(0.75, 0.25f);
        Assert.Equal(0f, value);
        host.RunFor(0.75, 0.25f);

        Assert.Equal(1.0, started, 3);
        Assert.Equal(0.5f, value, 3);
    }

    [Fact]
    public void A_callback_may_kill_or_complete_its_own_sequence_without_later_callbacks_running_twice()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        // Declared before it is assigned because its own callback captures it. The callbacks run
        // only in a later step, when the variable is set.
        Sequence? killed = null;
        killed = Tween.Sequence()
            .AppendCallback(() => calls.Add("k1"))
            .AppendCallback(() => killed!.Kill())
            .AppendCallback(() => calls.Add("k2"))
            .AppendInterval(1f);
        Sequence? completed = null;
        completed = Tween.Sequence()
            .AppendCallback(() => calls.Add("c1"))
            .AppendCallback(() => completed!.Complete())
            .AppendInterval(1f)
            .AppendCallback(() => calls.Add("c2"))
            .OnComplete(() => calls.Add("done"));

        // All callbacks at time zero are due in this one step. Kill must hold back "k2" although
        // it is due at the same moment, while Complete brings "c2" and "done" forward. The long
        // step after it would expose a second run.
        host.Step(0.1f);
        host.Step(2f);

        Assert.Equal(["k1", "c1", "c2", "done"], calls);
        Assert.True(killed.IsKilled);
        Assert.True(completed.IsComplete);
    }

    /// <summary>
    /// Takes the duration before the end value, the reverse of Tween.To, so callers pass end by
    /// name to keep the two floats apart.
    /// </summary>
    private static Tweener<float> Linear(Func<float> getter, Action<float> setter, float duration, float end = 1f) =>
        Tween.To(getter, setter, end, duration).SetEase(Ease.Linear);
}
