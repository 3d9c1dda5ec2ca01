using System.Buffers;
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
    // Room for one from the start: a button armed with its one handler while a game is played allocates nothing.
    private readonly List<Action> _listeners = new(1);

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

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
        // Walks a copy, so listeners may change the list; the copy is rented, so a click allocates nothing.
        var count = _listeners.Count;
        var listeners = ArrayPool<Action>.Shared.Rent(count);
        _listeners.CopyTo(listeners);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var listener = listeners[i];
                try
                {
                    listener();
                }
                catch (Exception exception)
                {
                    Log.Error("A UI listener failed: " + exception.Message, exception);
                }
            }
        }
        finally
        {
            Array.Clear(listeners, 0, count);
            ArrayPool<Action>.Shared.Return(listeners);
        }
    }

    public object CloneFor(CloneContext context)
    {
        var copy = new UIEvent();
        copy._listeners.AddRange(_listeners);
        return copy;
    }
}

/// <summary>Listeners of a widget event carrying a value (a toggle's state, a text).</summary>
public sealed class UIEvent<T> : IDeepCloneable
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0)
        {
            return;
        }
        // Walks a copy, so listeners may change the list; the copy is rented, so a click allocates nothing.
        var count = _listeners.Count;
        var listeners = ArrayPool<Action<T>>.Shared.Rent(count);
        _listeners.CopyTo(listeners);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var listener = listeners[i];
                try
                {
                    listener(value);
                }
                catch (Exception exception)
                {
                    Log.Error("A UI listener failed: " + exception.Message, exception);
                }
            }
        }
        finally
        {
            Array.Clear(listeners, 0, count);
            ArrayPool<Action<T>>.Shared.Return(listeners);
        }
    }

    public object CloneFor(CloneContext context)
    {
        var copy = new UIEvent<T>();
        copy._listeners.AddRange(_listeners);
        return copy;
    }
}
