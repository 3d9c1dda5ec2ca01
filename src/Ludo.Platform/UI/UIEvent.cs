using Platform.Logging;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Listeners of a widget event (a click). Listeners may add or remove listeners while the event runs;
/// the change applies from the next invocation. A failing listener is logged and the others still run.
/// Each instantiated copy of a widget gets its own copy of the listener list.
/// </summary>
public sealed class UIEvent : IDeepCloneable
{
    private readonly ListenerList<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Removes every listener and adds <paramref name="listener"/>.</summary>
    public void ReplaceListeners(Action listener)
    {
        _listeners.Clear();
        AddListener(listener);
    }

    public void Invoke()
    {
        if (_listeners.Count == 0)
        {
            return;
        }
        var listeners = _listeners.BeginWalk(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    listeners[i]();
                }
                catch (Exception exception)
                {
                    Log.Error("A UI listener failed: " + exception.Message, exception);
                }
            }
        }
        finally
        {
            _listeners.EndWalk(listeners, count);
        }
    }

    public object CloneFor(CloneContext context)
    {
        var copy = new UIEvent();
        copy._listeners.AddAll(_listeners);
        return copy;
    }
}

/// <summary>Listeners of a widget event carrying a value (a toggle's state, a text).</summary>
public sealed class UIEvent<T> : IDeepCloneable
{
    private readonly ListenerList<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0)
        {
            return;
        }
        var listeners = _listeners.BeginWalk(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    listeners[i](value);
                }
                catch (Exception exception)
                {
                    Log.Error("A UI listener failed: " + exception.Message, exception);
                }
            }
        }
        finally
        {
            _listeners.EndWalk(listeners, count);
        }
    }

    public object CloneFor(CloneContext context)
    {
        var copy = new UIEvent<T>();
        copy._listeners.AddAll(_listeners);
        return copy;
    }
}
