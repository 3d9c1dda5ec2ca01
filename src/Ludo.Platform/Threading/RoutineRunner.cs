using System.Collections;
using Platform.Logging;

namespace Platform.Threading;

/// <summary>Steps the engine's iterator routines once per frame, during the main-thread pump.</summary>
public sealed class RoutineRunner
{
    private readonly EngineClock _clock;
    private readonly List<Routine> _routines = [];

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

    internal void Pump()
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
}
