using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Tweening;

/// <summary>
/// A timed animation on the engine clock: a <see cref="Tweener{T}"/> of one value or a
/// <see cref="Sequence"/> of others. A tween starts counting when it is created, waits its delay,
/// then plays its loops; on the frame it reaches its end it calls its completion handlers and is
/// removed. A tween linked to a scene object dies silently with the object; a sequence dies with the
/// object of any tween in it, so a walk of a destroyed token never calls back.
/// A tween marked with <see cref="TweenSettings.Recycle{T}"/> goes back to the engine when it ends, so
/// tweens played on every move cost no memory; nobody may keep a reference to such a tween.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private Action<object>? _onCompleteWithState;
    private object? _completeState;
    private Action? _onStart;
    private Action? _onUpdate;
    private bool _started;
    private bool _completeFired;
    private bool _inGoto;
    private bool _completeRequested;

    internal Tween(TweenRunner runner)
    {
        Runner = runner;
        StartTime = runner.Clock.TimeAsDouble;
    }

    /// <summary>Whether the runner takes this tween (and, for a sequence, the tweens in it) back when it ends.</summary>
    internal bool Recyclable { get; set; }

    internal TweenRunner Runner { get; }

    internal double StartTime { get; set; }

    /// <summary>The sequence this tween was placed in, if any; it then plays on the sequence's timeline.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>What the tween animates, for <see cref="Kill(object, bool)"/> and <see cref="Complete(object)"/>.</summary>
    public object? Target { get; internal set; }

    /// <summary>The scene object whose destruction kills the tween.</summary>
    public SceneObject? Link { get; internal set; }

    public float Delay { get; internal set; }

    /// <summary>Length of one loop (for a sequence, the length of its content).</summary>
    public abstract float Duration { get; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; }

    /// <summary>Seconds since the tween was created, on its own timeline.</summary>
    public double Elapsed { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>Neither killed nor complete.</summary>
    public bool IsActive => !IsKilled && !IsComplete;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Math.Max(1, Loops);

    /// <summary>Creates a tween of a float from its current value (read through <paramref name="getter"/>) to
    /// <paramref name="end"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Runner0().Tweener(new Accessors<float>(getter, setter), Accessors<float>.Get, Accessors<float>.Set, end, duration, TweenMath.Float);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Runner0().Tweener(new Accessors<Vector2>(getter, setter), Accessors<Vector2>.Get, Accessors<Vector2>.Set, end, duration, TweenMath.Vector2);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Runner0().Tweener(new Accessors<Vector3>(getter, setter), Accessors<Vector3>.Get, Accessors<Vector3>.Set, end, duration, TweenMath.Vector3);

    public static Tweener<ColorRgba> To(Func<ColorRgba> getter, Action<ColorRgba> setter, ColorRgba end, float duration) =>
        Runner0().Tweener(new Accessors<ColorRgba>(getter, setter), Accessors<ColorRgba>.Get, Accessors<ColorRgba>.Set, end, duration, TweenMath.Color);

    /// <summary>An animated number: calls <paramref name="onValue"/> with each new value from
    /// <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tweener<float> Number(float from, float to, float duration, Action<float> onValue)
    {
        var value = from;
        return To(() => value, v => onValue(value = v), to, duration).From(from);
    }

    /// <summary>An empty sequence to fill with <see cref="Sequence.Append"/> and friends.</summary>
    public static Sequence Sequence() => Runner0().Sequence();

    /// <summary>A tween that does nothing for <paramref name="seconds"/> and then completes.</summary>
    public static Sequence Wait(float seconds) => Sequence().AppendInterval(seconds);

    /// <summary>Kills (or completes) every running tween of <paramref name="target"/>, and every sequence with a
    /// tween of it inside (a tween in a sequence only plays with its sequence); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Runner0().Kill(target, complete);

    /// <summary>Jumps every running tween of <paramref name="target"/> to its end, with its callbacks.</summary>
    public static int Complete(object target) => Runner0().Kill(target, complete: true);

    public static bool IsTweening(object target) => Runner0().IsTweening(target);

    /// <summary>Stops the tween where it is; no completion callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete)
        {
            Complete();
            return;
        }
        IsKilled = true;
    }

    /// <summary>Jumps to the end (the end of the current loop when looping for ever), fires the callbacks
    /// still due on the way, and ends the tween.</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }
        if (Parent is not null)
        {
            Log.Warning("A tween inside a sequence completes with its sequence.");
            return;
        }
        if (_inGoto)
        {
            // Asked from one of its own callbacks: finish the step under way first, so no callback runs twice.
            _completeRequested = true;
            return;
        }
        var end = Loops < 0 ? EndOfCurrentLoop() : FullDuration;
        Goto(end);
        FireComplete();
        IsComplete = true;
    }

    internal void AddOnComplete(Action action) => _onComplete += action;

    internal void SetOnComplete(Action<object> action, object state)
    {
        _onCompleteWithState = action;
        _completeState = state;
    }

    internal void AddOnStart(Action action) => _onStart += action;

    internal void AddOnUpdate(Action action) => _onUpdate += action;

    /// <summary>Advances the root tween to the clock; true when it is finished and can go.</summary>
    internal bool Update(double now)
    {
        if (!IsActive)
        {
            return true;
        }
        if (HasDestroyedLink())
        {
            IsKilled = true;
            return true;
        }
        var position = now - StartTime;
        var finished = position + EngineClock.DueTolerance >= FullDuration;
        Goto(finished ? FullDuration : position);
        if (_completeRequested && IsActive)
        {
            _completeRequested = false;
            Complete();
        }
        if (!IsActive)
        {
            return true;
        }
        if (finished)
        {
            FireComplete();
            IsComplete = true;
            return true;
        }
        return false;
    }

    /// <summary>Whether this tween animates <paramref name="target"/> (for a sequence: it or any tween in it).</summary>
    internal virtual bool Animates(object target) => ReferenceEquals(Target, target);

    /// <summary>Whether the object this tween (or, for a sequence, any tween in it) is linked to was destroyed.</summary>
    internal virtual bool HasDestroyedLink() => Link is { IsDestroyed: true };

    /// <summary>Shows the state at <paramref name="position"/> seconds of this tween's own timeline.</summary>
    internal void Goto(double position)
    {
        _inGoto = true;
        try
        {
            GotoPosition(position);
        }
        finally
        {
            _inGoto = false;
        }
    }

    private void GotoPosition(double position)
    {
        Elapsed = position;
        if (position < Delay)
        {
            if (_started)
            {
                Render(0, 0, forward: true, rewinding: true);
            }
            _completeFired = false;
            return;
        }
        if (!_started)
        {
            _started = true;
            Invoke(_onStart);
        }
        var inLoops = position - Delay;
        int loop;
        double loopTime;
        if (Duration <= 0)
        {
            loop = Loops < 0 ? 0 : Math.Max(1, Loops) - 1;
            loopTime = Duration;
        }
        else
        {
            loop = (int)Math.Min(int.MaxValue - 1, Math.Floor(inLoops / Duration));
            loopTime = inLoops - loop * (double)Duration;
            if (Loops >= 0 && loop >= Math.Max(1, Loops))
            {
                loop = Math.Max(1, Loops) - 1;
                loopTime = Duration;
            }
        }
        var forward = LoopType != LoopType.Yoyo || loop % 2 == 0;
        var t = Duration <= 0 ? 1f : (float)(loopTime / Duration);
        Render(forward ? t : 1f - t, loop, forward, rewinding: false);
        Invoke(_onUpdate);
        if (Parent is not null && position + EngineClock.DueTolerance >= FullDuration)
        {
            FireComplete();
        }
        else if (position < FullDuration)
        {
            _completeFired = false;
        }
    }

    /// <summary>Shows the state at linear progress <paramref name="progress"/> (0..1) of loop <paramref name="loop"/>.</summary>
    private protected abstract void Render(float progress, int loop, bool forward, bool rewinding);

    private protected static void Invoke(Action<object> action, object state)
    {
        try
        {
            action(state);
        }
        catch (Exception exception)
        {
            Log.Error("A tween callback failed: " + exception.Message, exception);
        }
    }

    private protected static void Invoke(Action? action)
    {
        if (action is null)
        {
            return;
        }
        try
        {
            action();
        }
        catch (Exception exception)
        {
            Log.Error("A tween callback failed: " + exception.Message, exception);
        }
    }

    private void FireComplete()
    {
        if (_completeFired)
        {
            return;
        }
        _completeFired = true;
        Invoke(_onComplete);
        if (_onCompleteWithState is { } callback)
        {
            Invoke(callback, _completeState!);
        }
    }

    /// <summary>Makes a recycled tween new again, starting now; until then it stays killed, so it never plays.</summary>
    internal virtual void Reuse()
    {
        _onComplete = null;
        _onCompleteWithState = null;
        _completeState = null;
        _onStart = null;
        _onUpdate = null;
        _started = false;
        _completeFired = false;
        _inGoto = false;
        _completeRequested = false;
        StartTime = Runner.Clock.TimeAsDouble;
        Parent = null;
        Target = null;
        Link = null;
        Delay = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Elapsed = 0;
        IsKilled = false;
        IsComplete = false;
        Recyclable = false;
    }

    /// <summary>Leaves the tween dead while it waits in the pool, and lets go of what it pointed at.</summary>
    internal virtual void Retire()
    {
        IsKilled = true;
        Recyclable = false;
        _onComplete = null;
        _onCompleteWithState = null;
        _completeState = null;
        _onStart = null;
        _onUpdate = null;
        Parent = null;
        Target = null;
        Link = null;
    }

    private double EndOfCurrentLoop()
    {
        if (Duration <= 0)
        {
            return Delay;
        }
        var loop = Math.Max(0, Math.Floor((Elapsed - Delay) / Duration));
        return Delay + (loop + 1) * Duration;
    }

    private static TweenRunner Runner0() => Engine.RequireCurrent().Tweens;
}
