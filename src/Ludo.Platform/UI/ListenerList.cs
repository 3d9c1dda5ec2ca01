namespace Platform.UI;

/// <summary>
/// The listeners of one widget event and the array its invocations walk. A listener may add or remove
/// listeners while the event runs, so an invocation walks a copy; the copy is the event's own, sized as
/// listeners are added, so that raising an event allocates nothing (a pool shared by the thread could drop
/// its arrays at any collection). A listener raising the same event again walks a fresh copy.
/// </summary>
internal sealed class ListenerList<TListener>
    where TListener : Delegate
{
    // Room for one from the start: a button armed with its one handler while a game is played allocates nothing.
    private readonly List<TListener> _listeners = new(1);
    private TListener[] _walk = new TListener[1];
    private int _depth;

    public int Count => _listeners.Count;

    public void Add(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        if (_walk.Length < _listeners.Count)
        {
            // An invocation under way keeps walking the array it copied into.
            _walk = new TListener[_listeners.Capacity];
        }
    }

    public void Remove(TListener listener) => _listeners.Remove(listener);

    public void Clear() => _listeners.Clear();

    public void AddAll(ListenerList<TListener> other)
    {
        foreach (var listener in other._listeners)
        {
            Add(listener);
        }
    }

    /// <summary>The listeners as they are now, in the first <paramref name="count"/> places; hand it to <see cref="EndWalk"/>.</summary>
    public TListener[] BeginWalk(out int count)
    {
        count = _listeners.Count;
        var walk = ++_depth == 1 ? _walk : new TListener[count];
        _listeners.CopyTo(walk);
        return walk;
    }

    public void EndWalk(TListener[] walk, int count)
    {
        Array.Clear(walk, 0, count);
        _depth--;
    }
}
