using Platform.Scenes;

namespace Platform.Threading;

/// <summary>
/// A wait on the engine clock that one component (or one system) owns and restarts as often as it likes
/// without allocating: it calls back once its seconds have passed (or its condition holds), in the routine
/// phase of the frame, and, like a routine, stops when its owning component is destroyed or deactivated.
/// </summary>
/// <remarks>
/// Unlike a routine handle, a timer is never shared: stopping it can only stop its owner's own wait,
/// so a handle kept past its wait stops nothing of anyone else's.
/// </remarks>
public sealed class EngineTimer : IDeepCloneable
{
    private readonly Behaviour? _owner;
    private readonly Engine? _engine;
    private readonly Action _onDue;
    private int _resumeFrame;
    private double _resumeTime;
    private Func<bool>? _until;

    /// <param name="owner">The component whose object must stay alive and active for the timer to run.</param>
    /// <param name="onDue">Called once each time the timer is due; it may start the timer again.</param>
    public EngineTimer(Behaviour owner, Action onDue)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(onDue);
        _owner = owner;
        _onDue = onDue;
    }

    /// <summary>A timer that no component owns (a system's): it runs on <paramref name="engine"/> until stopped.</summary>
    /// <param name="onDue">Called once each time the timer is due; it may start the timer again.</param>
    public EngineTimer(Engine engine, Action onDue)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(onDue);
        _engine = engine;
        _onDue = onDue;
    }

    public bool IsRunning { get; private set; }

    /// <summary>Internal to the runner: whether the timer is in its list (it stays there until a pump drops it).</summary>
    internal bool IsListed { get; set; }

    internal Behaviour? Owner => _owner;

    /// <summary>Calls back once <paramref name="seconds"/> have passed, and never in this frame; a running wait is replaced.</summary>
    public void Start(float seconds) => Schedule(seconds, null);

    /// <summary>Calls back in the first frame after this one in which <paramref name="condition"/> holds.</summary>
    public void StartWhen(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Schedule(0f, condition);
    }

    public void Stop()
    {
        IsRunning = false;
        _until = null;
    }

    private void Schedule(float seconds, Func<bool>? until)
    {
        if (_owner is { SceneObject.ActiveInHierarchy: false })
        {
            Stop();
            return;
        }
        var engine = _owner?.Engine ?? _engine!;
        _resumeFrame = engine.Clock.FrameCount + 1;
        _resumeTime = engine.Clock.TimeAsDouble + Math.Max(0f, seconds);
        _until = until;
        IsRunning = true;
        engine.Routines.Add(this);
    }

    internal bool IsReady(EngineClock clock)
    {
        if (clock.FrameCount < _resumeFrame || !clock.IsDue(_resumeTime))
        {
            return false;
        }
        return _until is null || _until();
    }

    /// <summary>Stops the timer before calling back, so that the callback may start it again.</summary>
    internal void Fire()
    {
        Stop();
        _onDue();
    }

    // A copied component gets its own, stopped timer that calls back on the copy.
    object IDeepCloneable.CloneFor(CloneContext context)
    {
        if (_owner is null)
        {
            return new EngineTimer(_engine!, _onDue);
        }
        var owner = context.Map(_owner);
        var onDue = _onDue.Target is Behaviour target && !_onDue.Method.IsStatic
            ? _onDue.Method.CreateDelegate<Action>(context.Map(target))
            : _onDue;
        return new EngineTimer(owner, onDue);
    }
}
