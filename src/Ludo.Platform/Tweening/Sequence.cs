/*
 * Plays child tweens and callbacks from one list of timed entries. Building methods add entries
 * and extend the length until playback starts; after that they only warn. On each step the base
 * class calls Render, which turns eased progress into a time and lets Advance move the entries
 * from the last shown time to the new one. Advance drives each child through Goto, so children
 * follow this timeline and not the clock. The last shown time and loop are the state that ties one
 * step to the next.
 */
using Platform.Logging;

namespace Platform.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline: <see cref="Append"/> after the end, <see cref="Join"/>
/// alongside the element added last, <see cref="Insert"/> at a time. The sequence's own ease bends its
/// whole timeline. Callbacks fire when the timeline passes them going forward.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries;
    /// <summary>
    /// Set as entries are placed, so a child's delay, loops and length must be final before it is
    /// placed.
    /// </summary>
    private float _duration;
    /// <summary>
    /// Start, not end, of the newest element; Join places its tween there, also after an interval
    /// or a callback.
    /// </summary>
    private float _lastPlacedAt;
    /// <summary>
    /// -1 means nothing is shown yet. It must lie below 0 so that a callback placed at 0 counts as
    /// passed in the first step.
    /// </summary>
    private double _lastTime = -1;
    private int _lastLoop;

    internal Sequence(TweenRunner runner, int entries = 0)
        : base(runner)
    {
        _entries = new List<Entry>(entries);
    }

    public override float Duration => _duration;

    public Sequence Append(Tween tween) => Place(_duration, tween);

    /// <summary>Plays <paramref name="tween"/> at the same time as the element added last.</summary>
    public Sequence Join(Tween tween) => Place(_lastPlacedAt, tween);

    public Sequence Insert(float atTime, Tween tween) => Place(Math.Max(0, atTime), tween);

    /// <summary>
    /// Adds no entry, only length, so the gap exists just as time in which nothing is placed.
    /// </summary>
    public Sequence AppendInterval(float seconds)
    {
        if (CanChange())
        {
            _lastPlacedAt = _duration;
            _duration += Math.Max(0, seconds);
        }
        return this;
    }

    public Sequence AppendCallback(Action callback) => PlaceCallback(_duration, callback);

    public Sequence InsertCallback(float atTime, Action callback) => PlaceCallback(Math.Max(0, atTime), callback);

    /// <summary>Calls <paramref name="callback"/> with <paramref name="state"/> at the end; a static callback
    /// and a state object kept elsewhere let a walk played on every move call back without a closure.</summary>
    public Sequence AppendCallback(Action<object> callback, object state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(state);
        if (CanChange())
        {
            // The entry sits at the current end, so the length needs no update here.
            _entries.Add(new Entry(_duration, null, null, callback, state));
            _lastPlacedAt = _duration;
        }
        return this;
    }

    internal override void Reuse()
    {
        base.Reuse();
        _entries.Clear();
        _duration = 0;
        _lastPlacedAt = 0;
        _lastTime = -1;
        _lastLoop = 0;
        // The base class leaves the ease as it was, so a reused sequence would otherwise keep its
        // earlier curve.
        Ease = Ease.Linear;
    }

    /// <summary>Hands the tweens placed in this sequence back to <paramref name="runner"/>'s pool with it.</summary>
    internal void RetireEntries(TweenRunner runner)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Tween is { } tween)
            {
                runner.Release(tween);
            }
        }
        // The released tweens may be handed out again, so this sequence must not keep driving
        // them.
        _entries.Clear();
    }

    internal override bool Animates(object target)
    {
        if (base.Animates(target))
        {
            return true;
        }
        // Nested sequences answer for their own entries in turn; callback entries have no tween
        // and never match.
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Tween?.Animates(target) == true)
            {
                return true;
            }
        }
        return false;
    }

    internal override bool HasDestroyedLink()
    {
        if (base.HasDestroyedLink())
        {
            return true;
        }
        // Finished tweens and those not reached yet count too, so one destroyed object ends the
        // whole sequence at its next update.
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Tween?.HasDestroyedLink() == true)
            {
                return true;
            }
        }
        return false;
    }

    private protected override void Render(float progress, int loop, bool forward, bool rewinding)
    {
        if (rewinding)
        {
            // Going to -1 puts started children before their beginning, and resetting the time
            // lets callbacks fire again on the next run.
            Advance(_lastTime, -1, fireCallbacks: false);
            _lastTime = -1;
            _lastLoop = 0;
            return;
        }
        var time = (double)Easing.Evaluate(Ease, progress) * _duration;
        // The old loop is finished before the new one is shown, or its last stretch would be lost.
        // With length 2 and Restart, a step from 1.9 to 2.1 plays 1.9 to 2, rewinds to -1, then
        // plays -1 to 0.1.
        if (loop != _lastLoop)
        {
            var wasForward = LoopType != LoopType.Yoyo || _lastLoop % 2 == 0;
            Advance(_lastTime, wasForward ? _duration : 0, fireCallbacks: wasForward);
            if (LoopType == LoopType.Restart)
            {
                Advance(_duration, -1, fireCallbacks: false);
                _lastTime = -1;
            }
            else
            {
                // Yoyo turns round where it stands: the same step plays 1.9 to 2 and then goes
                // back from 2 to 1.9, so a callback at 2 fires once.
                _lastTime = wasForward ? _duration : 0;
            }
            _lastLoop = loop;
        }
        // Callbacks are allowed here, yet a yoyo loop on its way back fires none, as Advance only
        // calls them when time grows.
        Advance(_lastTime, time, fireCallbacks: true);
        _lastTime = time;
    }

    /// <summary>
    /// Entries are visited in the order they were placed, not by time, so within one step an
    /// inserted earlier entry can run after a later one.
    /// </summary>
    private void Advance(double from, double to, bool fireCallbacks)
    {
        if (to > from)
        {
            // A callback may kill the sequence; nothing after it runs then.
            for (var i = 0; i < _entries.Count && !IsKilled; i++)
            {
                var entry = _entries[i];
                if (entry.Tween is null)
                {
                    // Both bounds shift by the same tolerance, so a callback that rounding leaves
                    // just ahead fires now and is not repeated in the next step.
                    if (fireCallbacks && entry.At > from + EngineClock.DueTolerance && entry.At <= to + EngineClock.DueTolerance)
                    {
                        if (entry.StateCallback is { } withState)
                        {
                            Invoke(withState, entry.State!);
                        }
                        else
                        {
                            Invoke(entry.Callback);
                        }
                    }
                    continue;
                }
                var tween = entry.Tween;
                var end = entry.At + tween.FullDuration;
                // Skips a child that is killed, not reached, or already at its end before this
                // step.
                if (tween.IsKilled || to < entry.At || from >= end)
                {
                    continue;
                }
                // Capped at the child's full length, so a long step still lands on its end and
                // fires its completion.
                tween.Goto(Math.Min(to - entry.At, tween.FullDuration));
            }
            return;
        }
        // Runs in reverse, so where two children drive the same value, the one placed first writes
        // last.
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var tween = _entries[i].Tween;
            if (tween is null || tween.IsKilled)
            {
                continue;
            }
            var at = _entries[i].At;
            if (from > at && to < at + tween.FullDuration)
            {
                // A negative position rewinds the child. For one at 1 lasting 2, a step from 2.5
                // to 0.5 gives -0.5.
                tween.Goto(Math.Max(to - at, -1));
            }
        }
    }

    private Sequence Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanChange())
        {
            return this;
        }
        if (tween.Parent is not null || tween == this || tween.Elapsed > 0)
        {
            Log.Warning("A tween that already plays or sits in a sequence cannot be placed in another sequence.");
            return this;
        }
        // An endless child has infinite length, which would make this sequence infinite and leave
        // nowhere to append.
        if (tween.Loops < 0)
        {
            Log.Warning("A tween looping for ever plays once inside a sequence.");
            tween.Loops = 1;
        }
        tween.Parent = this;
        _entries.Add(new Entry(at, tween, null, null, null));
        _lastPlacedAt = at;
        // Only grows: with length 3, a tween of 1.5 inserted at 1 ends at 2.5 and the length stays
        // 3.
        _duration = Math.Max(_duration, at + (float)tween.FullDuration);
        return this;
    }

    private Sequence PlaceCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (CanChange())
        {
            _entries.Add(new Entry(at, null, callback, null, null));
            _lastPlacedAt = at;
            _duration = Math.Max(_duration, at);
        }
        return this;
    }

    /// <summary>
    /// Refusal is a warning and not an exception, so a call chain goes on without the element. A
    /// sequence still waiting out its first delay has rendered nothing and can change.
    /// </summary>
    private bool CanChange()
    {
        if (_lastTime >= 0 || !IsActive)
        {
            Log.Warning("A sequence cannot change once it has started playing.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// One of Tween, Callback and StateCallback is set; State comes only with StateCallback. At
    /// counts from the start of the content, without the sequence's own delay.
    /// </summary>
    private readonly record struct Entry(float At, Tween? Tween, Action? Callback, Action<object>? StateCallback, object? State);
}
