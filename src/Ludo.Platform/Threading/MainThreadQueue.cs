using System.Collections.Concurrent;
using Platform.Logging;

namespace Platform.Threading;

/// <summary>
/// The main thread's queue of work: timed waits on the engine clock, next-frame waits and work posted
/// from any thread. <see cref="Pump"/> runs once per frame, right after the clock advanced.
/// </summary>
public sealed class MainThreadQueue
{
    // Work posted while the queue is being pumped runs in the same pump (a task finishing inside a
    // continuation resumes its caller in the same frame); the cap stops a self-reposting loop from
    // hanging the frame.
    private const int MaxPostedPerPump = 100_000;

    private readonly EngineClock _clock;
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _posted = new();
    private readonly PriorityQueue<EngineWait, (double Deadline, long Order)> _timers = new();
    private readonly List<EngineWait> _frameWaits = [];
    private readonly List<EngineWait> _dueFrameWaits = [];
    private readonly List<EngineWait> _dueTimers = [];
    private readonly Lock _waitLock = new();
    private long _order;
    private bool _warnedOverflow;

    internal MainThreadQueue(EngineClock clock)
    {
        _clock = clock;
        SynchronizationContext = new EngineSynchronizationContext(this);
    }

    public EngineSynchronizationContext SynchronizationContext { get; }

    /// <summary>Pending timed waits, for tests and diagnostics.</summary>
    public int PendingTimers
    {
        get
        {
            lock (_waitLock)
            {
                return _timers.Count;
            }
        }
    }

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue((static state => ((Action)state!)(), action));

    public void Post(SendOrPostCallback callback, object? state) => _posted.Enqueue((callback, state));

    public EngineWait Delay(float seconds, CancellationToken cancellationToken = default)
    {
        var delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        var wait = new EngineWait(this, _clock.TimeAsDouble + delay, _clock.FrameCount + 1);
        lock (_waitLock)
        {
            _timers.Enqueue(wait, (wait.Deadline, _order++));
        }
        wait.Register(cancellationToken);
        return wait;
    }

    public EngineWait NextFrame(CancellationToken cancellationToken = default)
    {
        var wait = new EngineWait(this, _clock.TimeAsDouble, _clock.FrameCount + 1);
        lock (_waitLock)
        {
            _frameWaits.Add(wait);
        }
        wait.Register(cancellationToken);
        return wait;
    }

    internal void Pump()
    {
        var frame = _clock.FrameCount;
        // Waits are taken out under the lock and resumed outside it: a continuation may wait again.
        lock (_waitLock)
        {
            for (var i = _frameWaits.Count - 1; i >= 0; i--)
            {
                if (_frameWaits[i].ResumeFrame <= frame)
                {
                    _dueFrameWaits.Add(_frameWaits[i]);
                    _frameWaits.RemoveAt(i);
                }
            }
        }
        for (var i = _dueFrameWaits.Count - 1; i >= 0; i--)
        {
            _dueFrameWaits[i].Complete(canceled: false);
        }
        _dueFrameWaits.Clear();

        // A zero delay still waits for the next frame: ResumeFrame keeps it from firing in its own frame.
        // Timers due now are resumed in deadline order; one a continuation adds for now waits for the next frame.
        lock (_waitLock)
        {
            while (_timers.TryPeek(out var wait, out _) && _clock.IsDue(wait.Deadline) && wait.ResumeFrame <= frame)
            {
                _dueTimers.Add(_timers.Dequeue());
            }
        }
        for (var i = 0; i < _dueTimers.Count; i++)
        {
            _dueTimers[i].Complete(canceled: false);
        }
        _dueTimers.Clear();

        var run = 0;
        while (_posted.TryDequeue(out var item))
        {
            RunGuarded(item.Callback, item.State);
            if (++run == MaxPostedPerPump)
            {
                if (!_warnedOverflow)
                {
                    _warnedOverflow = true;
                    Log.Warning("The main-thread queue keeps refilling itself; the rest runs next frame.");
                }
                break;
            }
        }
    }

    internal static void RunGuarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            Log.Error("A main-thread continuation failed: " + exception.Message, exception);
        }
    }

    private static void RunGuarded(SendOrPostCallback callback, object? state)
    {
        try
        {
            callback(state);
        }
        catch (Exception exception)
        {
            Log.Error("A main-thread continuation failed: " + exception.Message, exception);
        }
    }
}
