namespace Platform.Tweening;

/// <summary>Plays the engine's tweens once per frame, after the per-frame updates, and keeps the ended
/// recyclable ones for the next tweens of their kind.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _active = [];
    private readonly List<Tween> _added = [];
    private readonly List<Tween> _ended = [];
    private readonly Stack<Sequence> _freeSequences = new();
    private readonly Dictionary<Type, Stack<Tween>> _freeTweeners = [];

    internal TweenRunner(EngineClock clock)
    {
        Clock = clock;
    }

    internal EngineClock Clock { get; }

    /// <summary>Tweens playing on their own (not inside a sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _active)
            {
                count += tween.IsActive && tween.Parent is null ? 1 : 0;
            }
            foreach (var tween in _added)
            {
                count += tween.IsActive && tween.Parent is null ? 1 : 0;
            }
            return count;
        }
    }

    public int Kill(object target, bool complete)
    {
        // Completion callbacks may start new tweens of the same target: those are not the ones asked to stop.
        var active = _active.Count;
        var added = _added.Count;
        var killed = 0;
        for (var i = 0; i < active && i < _active.Count; i++)
        {
            killed += KillIfTarget(_active[i], target, complete);
        }
        for (var i = 0; i < added && i < _added.Count; i++)
        {
            killed += KillIfTarget(_added[i], target, complete);
        }
        return killed;
    }

    public bool IsTweening(object target)
    {
        foreach (var tween in _active)
        {
            if (IsRootOf(tween, target))
            {
                return true;
            }
        }
        foreach (var tween in _added)
        {
            if (IsRootOf(tween, target))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Makes <paramref name="tweens"/> tweens of values of <typeparamref name="T"/> and <paramref name="sequences"/>
    /// sequences ahead, with room in the runner's lists for all of them at once, so that a scene whose busiest
    /// moment plays that many allocates nothing when it comes.
    /// </summary>
    public void Reserve<T>(int tweens, int sequences, int sequenceEntries)
    {
        var type = typeof(Tweener<T>);
        if (!_freeTweeners.TryGetValue(type, out var free))
        {
            _freeTweeners[type] = free = new Stack<Tween>(tweens);
        }
        for (var i = free.Count; i < tweens; i++)
        {
            free.Push(new Tweener<T>(this));
        }
        for (var i = _freeSequences.Count; i < sequences; i++)
        {
            _freeSequences.Push(new Sequence(this, sequenceEntries));
        }
        var all = tweens + sequences;
        _active.EnsureCapacity(all);
        _added.EnsureCapacity(all);
        _ended.EnsureCapacity(all);
    }

    internal Tweener<T> Tweener<T>(object subject, Func<object, T> get, Action<object, T> set, T end, float duration, ValueOps<T> ops)
    {
        var tween = _freeTweeners.TryGetValue(typeof(Tweener<T>), out var free) && free.TryPop(out var pooled)
            ? (Tweener<T>)pooled
            : new Tweener<T>(this);
        tween.Reuse();
        tween.Set(subject, get, set, end, duration, ops);
        _added.Add(tween);
        return tween;
    }

    internal Sequence Sequence()
    {
        var sequence = _freeSequences.TryPop(out var pooled) ? pooled : new Sequence(this);
        sequence.Reuse();
        _added.Add(sequence);
        return sequence;
    }

    /// <summary>Takes back an ended tween (and what it holds) for reuse.</summary>
    internal void Release(Tween tween)
    {
        if (tween is Sequence sequence)
        {
            sequence.RetireEntries(this);
            sequence.Retire();
            _freeSequences.Push(sequence);
            return;
        }
        tween.Retire();
        var type = tween.GetType();
        if (!_freeTweeners.TryGetValue(type, out var free))
        {
            _freeTweeners[type] = free = new Stack<Tween>();
        }
        free.Push(tween);
    }

    internal void Update()
    {
        if (_added.Count > 0)
        {
            _active.AddRange(_added);
            _added.Clear();
        }
        var now = Clock.TimeAsDouble;
        var kept = 0;
        // Tweens made by callbacks during this loop land in _added and play from the next frame.
        for (var i = 0; i < _active.Count; i++)
        {
            var tween = _active[i];
            if (tween.Parent is not null)
            {
                continue;
            }
            if (tween.Update(now))
            {
                if (tween.Recyclable)
                {
                    _ended.Add(tween);
                }
                continue;
            }
            _active[kept++] = tween;
        }
        _active.RemoveRange(kept, _active.Count - kept);
        // Only now is no ended tween (nor one placed in an ended sequence) left in the active list.
        for (var i = 0; i < _ended.Count; i++)
        {
            Release(_ended[i]);
        }
        _ended.Clear();
    }

    private static int KillIfTarget(Tween tween, object target, bool complete)
    {
        if (!IsRootOf(tween, target))
        {
            return 0;
        }
        tween.Kill(complete);
        return 1;
    }

    private static bool IsRootOf(Tween tween, object target) =>
        tween.IsActive && tween.Parent is null && tween.Animates(target);
}
