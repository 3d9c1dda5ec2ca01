using Platform.Logging;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Listeners of a widget event (a click). Listeners may add or remove listeners while the event runs;
/// the change applies from the next invocation. A failing listener is logged and the others still run.
/// Each instantiated copy of a widget starts with the listeners of the original and changes its own.
/// </summary>
public sealed class UIEvent : IDeepCloneable
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener) => _listeners = ListenerArray.With(_listeners, listener);

    public void RemoveListener(Action listener) => _listeners = ListenerArray.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Removes every listener and adds <paramref name="listener"/>.</summary>
    public void ReplaceListeners(Action listener) => _listeners = ListenerArray.With([], listener);

    public void Invoke()
    {
        foreach (var listener in _listeners)
        {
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

    public object CloneFor(CloneContext context)
    {
        var copy = new UIEvent();
        copy._listeners = _listeners;
        return copy;
    }
}

/// <summary>Listeners of a widget event carrying a value (a toggle's state, a text).</summary>
public sealed class UIEvent<T> : IDeepCloneable
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener) => _listeners = ListenerArray.With(_listeners, listener);

    public void RemoveListener(Action<T> listener) => _listeners = ListenerArray.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        foreach (var listener in _listeners)
        {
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

    public object CloneFor(CloneContext context)
    {
        var copy = new UIEvent<T>();
        copy._listeners = _listeners;
        return copy;
    }
}
