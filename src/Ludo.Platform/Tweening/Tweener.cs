namespace Platform.Tweening;

/// <summary>A tween of one value from its start (read when the tween first plays, or set with
/// <see cref="From"/>) to an end value.</summary>
/// <remarks>The value is read and written through shared delegates that take the animated object, so a
/// tween of a shortcut needs no closure and a recycled tweener serves any object.</remarks>
public sealed class Tweener<T> : Tween
{
    private object _subject = null!;
    private Func<object, T> _get = null!;
    private Action<object, T> _set = null!;
    private ValueOps<T> _ops = null!;
    private float _duration;
    private T _end = default!;
    private T _start = default!;
    private bool _hasFrom;
    private bool _relative;
    private bool _captured;
    private Func<T, T, T>? _adjustEnd;

    internal Tweener(TweenRunner runner)
        : base(runner)
    {
    }

    public override float Duration => _duration;

    /// <summary>Starts from <paramref name="value"/> instead of the value found when the tween first plays.</summary>
    public Tweener<T> From(T value)
    {
        _start = value;
        _hasFrom = true;
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tweener<T> SetRelative()
    {
        _relative = true;
        return this;
    }

    /// <summary>Lets a shortcut pick the real end from the start once it is known (the short way round for rotations).</summary>
    internal Tweener<T> AdjustEnd(Func<T, T, T> adjust)
    {
        _adjustEnd = adjust;
        return this;
    }

    internal void Set(object subject, Func<object, T> get, Action<object, T> set, T end, float duration, ValueOps<T> ops)
    {
        _subject = subject;
        _get = get;
        _set = set;
        _end = end;
        _ops = ops;
        _duration = float.IsFinite(duration) && duration > 0 ? duration : 0;
        Ease = Ease.OutQuad;
    }

    internal override void Reuse()
    {
        base.Reuse();
        _start = default!;
        _hasFrom = false;
        _relative = false;
        _captured = false;
        _adjustEnd = null;
    }

    internal override void Retire()
    {
        base.Retire();
        _subject = null!;
        _adjustEnd = null;
    }

    private protected override void Render(float progress, int loop, bool forward, bool rewinding)
    {
        if (!_captured)
        {
            _captured = true;
            if (!_hasFrom)
            {
                _start = _get(_subject);
            }
            if (_relative)
            {
                _end = _ops.Add(_start, _end);
            }
            else if (_adjustEnd is not null)
            {
                _end = _adjustEnd(_start, _end);
            }
        }
        var eased = rewinding ? 0f : Easing.Evaluate(Ease, progress);
        try
        {
            _set(_subject, _ops.Lerp(_start, _end, eased));
        }
        catch (Exception exception)
        {
            Kill();
            Platform.Logging.Log.Error("A tween's target failed and the tween was killed: " + exception.Message, exception);
        }
    }
}
