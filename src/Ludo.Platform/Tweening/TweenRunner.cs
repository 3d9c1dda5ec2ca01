namespace Platform.Tweening;

/// <summary>Plays the engine's tweens once per frame, after the per-frame updates.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _active = [];
    private readonly List<Tween> _added = [];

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
        var matches = new List<Tween>();
        foreach (var tween in _active)
        {
            AddIfTarget(tween, target, matches);
        }
        foreach (var tween in _added)
        {
            AddIfTarget(tween, target, matches);
        }
        foreach (var tween in matches)
        {
            tween.Kill(complete);
        }
        return matches.Count;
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

    internal void Add(Tween tween) => _added.Add(tween);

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
            if (tween.Parent is not null || tween.Update(now))
            {
                continue;
            }
            _active[kept++] = tween;
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }

    private static void AddIfTarget(Tween tween, object target, List<Tween> matches)
    {
        if (IsRootOf(tween, target))
        {
            matches.Add(tween);
        }
    }

    private static bool IsRootOf(Tween tween, object target) =>
        tween.IsActive && tween.Parent is null && tween.Animates(target);
}
