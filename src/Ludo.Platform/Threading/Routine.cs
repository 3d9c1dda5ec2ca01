using System.Collections;
using Platform.Logging;

namespace Platform.Threading;

/// <summary>
/// A running iterator routine. A routine yields <c>null</c> (next frame), a <see cref="WaitForSeconds"/>,
/// a <see cref="WaitUntil"/>, an <see cref="EngineWait"/>, another <see cref="Routine"/> or a nested
/// iterator (run to its end first).
/// </summary>
public sealed class Routine
{
    // The body, and the iterators it yielded that run first: a routine that nests nothing needs no list.
    private IEnumerator? _body;
    private List<IEnumerator>? _nested;
    private readonly EngineClock _clock;
    private int _resumeFrame;
    private double _resumeTime;
    private Func<bool>? _until;
    private Routine? _awaitedRoutine;
    private EngineWait? _awaitedWait;

    internal Routine(EngineClock clock, IEnumerator body, Scenes.Behaviour? owner)
    {
        _clock = clock;
        _body = body;
        Owner = owner;
    }

    /// <summary>The behaviour whose object must stay alive and active for the routine to go on.</summary>
    public Scenes.Behaviour? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        IsRunning = false;
        _body = null;
        _nested?.Clear();
    }

    internal bool IsReady(int frame)
    {
        if (frame < _resumeFrame || !_clock.IsDue(_resumeTime))
        {
            return false;
        }
        if (_awaitedRoutine is { IsRunning: true } || _awaitedWait is { IsCompleted: false })
        {
            return false;
        }
        if (_until is not null)
        {
            try
            {
                return _until();
            }
            catch (Exception exception)
            {
                Fail(exception);
                return false;
            }
        }
        return true;
    }

    /// <summary>Runs the routine up to its next yield.</summary>
    internal void Step()
    {
        _until = null;
        _awaitedRoutine = null;
        _awaitedWait = null;
        while (IsRunning && (_nested is { Count: > 0 } ? _nested[^1] : _body) is { } top)
        {
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                Fail(exception);
                return;
            }
            // The body may have stopped its own routine (a finished animation starting the next one).
            if (!IsRunning)
            {
                return;
            }
            if (!moved)
            {
                if (_nested is { Count: > 0 })
                {
                    _nested.RemoveAt(_nested.Count - 1);
                }
                else
                {
                    _body = null;
                }
                continue;
            }
            var frame = _clock.FrameCount;
            switch (top.Current)
            {
                case IEnumerator nested:
                    (_nested ??= []).Add(nested);
                    continue;
                case WaitForSeconds wait:
                    _resumeTime = _clock.TimeAsDouble + Math.Max(0f, wait.Seconds);
                    _resumeFrame = frame + 1;
                    return;
                case WaitUntil until:
                    _until = until.Condition;
                    _resumeFrame = frame + 1;
                    return;
                case Routine other:
                    _awaitedRoutine = other;
                    _resumeFrame = frame + 1;
                    return;
                case EngineWait engineWait:
                    _awaitedWait = engineWait;
                    _resumeFrame = frame + 1;
                    return;
                default:
                    _resumeTime = 0;
                    _resumeFrame = frame + 1;
                    return;
            }
        }
        IsRunning = false;
    }

    private void Fail(Exception exception)
    {
        Log.Error("A routine failed: " + exception.Message, exception);
        Stop();
    }
}
