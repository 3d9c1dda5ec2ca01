using System.Collections;
using Platform.Logging;

namespace Platform.Threading;

/// <summary>Steps the engine's iterator routines and <see cref="EngineTimer"/>s once per frame, during the main-thread pump.</summary>
public sealed class RoutineRunner
{
    private readonly EngineClock _clock;
    private readonly List<Routine> _routines = [];
    private readonly List<EngineTimer> _timers = [];

    internal RoutineRunner(EngineClock clock)
    {
        _clock = clock;
    }

    public int Count => _routines.Count;

    /// <summary>
    /// Starts <paramref name="body"/> and runs it at once up to its first yield. With an owner, the
    /// routine ends when the owner's object is destroyed or deactivated.
    /// </summary>
    public Routine Start(IEnumerator body, Scenes.Behaviour? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(_clock, body, owner);
        if (owner is not null && !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"A routine cannot start on the inactive object \"{owner.SceneObject.Name}\".");
            routine.Stop();
            return routine;
        }
        _routines.Add(routine);
        routine.Step();
        return routine;
    }

    /// <summary>Stops every routine started with this owner.</summary>
    public void StopAll(Scenes.Behaviour owner)
    {
        foreach (var routine in _routines)
        {
            if (routine.Owner == owner)
            {
                routine.Stop();
            }
        }
    }

    internal void Add(EngineTimer timer)
    {
        if (!timer.IsListed)
        {
            timer.IsListed = true;
            _timers.Add(timer);
        }
    }

    internal void Pump()
    {
        PumpRoutines();
        PumpTimers();
    }

    private void PumpRoutines()
    {
        var frame = _clock.FrameCount;
        // Routines started during this pump are appended and have their resume frame in the future.
        for (var i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsRunning)
            {
                continue;
            }
            if (routine.Owner is { } owner && (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy))
            {
                routine.Stop();
                continue;
            }
            if (routine.IsReady(frame))
            {
                routine.Step();
            }
        }
        _routines.RemoveAll(static routine => !routine.IsRunning);
    }

    private void PumpTimers()
    {
        // Timers started during this pump are appended and are due at the earliest next frame.
        var count = _timers.Count;
        for (var i = 0; i < count; i++)
        {
            var timer = _timers[i];
            if (!timer.IsRunning)
            {
                continue;
            }
            if (timer.Owner is { } owner && (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy))
            {
                timer.Stop();
                continue;
            }
            try
            {
                if (timer.IsReady(_clock))
                {
                    timer.Fire();
                }
            }
            catch (Exception exception)
            {
                Log.Error("A timer failed: " + exception.Message, exception);
                timer.Stop();
            }
        }
        var kept = 0;
        for (var i = 0; i < _timers.Count; i++)
        {
            var timer = _timers[i];
            if (timer.IsRunning)
            {
                _timers[kept++] = timer;
            }
            else
            {
                timer.IsListed = false;
            }
        }
        _timers.RemoveRange(kept, _timers.Count - kept);
    }
}
