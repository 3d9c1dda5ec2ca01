using Platform.Scenes;

namespace Platform.Tweening;

/// <summary>Fluent settings of a tween, keeping its own type for chaining.</summary>
public static class TweenSettings
{
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary><paramref name="loops"/> of -1 loops for ever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = loopType;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnComplete(action);
        return tween;
    }

    /// <summary>Calls <paramref name="action"/> with <paramref name="state"/> on completion: with a static
    /// callback, no closure is made for a tween played on every move. One such callback per tween.</summary>
    public static T OnComplete<T>(this T tween, Action<object> action, object state) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(state);
        tween.SetOnComplete(action, state);
        return tween;
    }

    /// <summary>
    /// Gives the tween back to the engine once it ends (completed or killed), with the tweens placed in it,
    /// so that the next tween made reuses it: keep no reference to the tween once it can have ended.
    /// </summary>
    public static T Recycle<T>(this T tween) where T : Tween
    {
        tween.Recyclable = true;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnStart(action);
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnUpdate(action);
        return tween;
    }

    public static T SetTarget<T>(this T tween, object target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Kills the tween when <paramref name="owner"/> is destroyed.</summary>
    public static T SetLink<T>(this T tween, SceneObject owner) where T : Tween
    {
        tween.Link = owner;
        return tween;
    }
}
