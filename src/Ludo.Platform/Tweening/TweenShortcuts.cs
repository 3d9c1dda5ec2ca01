/*
 * Starts tweens on transforms, canvas groups, graphics and images from one-line calls. The public
 * methods lead to Make with a getter, a setter, an end value and the matching TweenMath
 * operations, and Make takes a new or recycled tweener from the engine's runner. The runner queues
 * it at once and plays it from its next update, so settings can still be chained onto the returned
 * tween. Start values are read at the first play, not at the call, and the rotation methods rely
 * on this to choose their direction.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Tweening;

/// <summary>
/// Tweens of the usual properties. Each is targeted at the component it animates (so
/// <see cref="Tween.Kill(object, bool)"/> of that component stops it) and linked to its object (so
/// it dies with it).
/// </summary>
public static class TweenShortcuts
{
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Make(transform.Owner, transform, static t => ((Transform)t).Position, static (t, v) => ((Transform)t).Position = v, end, duration, TweenMath.Vector3);

    /// <summary>
    /// The setter reads the position again on each step and replaces only X, so a Y tween can run
    /// at the same time. TweenPosition writes the whole vector and would overwrite such movement.
    /// </summary>
    public static Tweener<float> TweenPositionX(this Transform transform, float end, float duration) =>
        Make(transform.Owner, transform, static t => ((Transform)t).Position.X,
            static (t, x) => ((Transform)t).Position = ((Transform)t).Position with { X = x }, end, duration, TweenMath.Float);

    public static Tweener<float> TweenPositionY(this Transform transform, float end, float duration) =>
        Make(transform.Owner, transform, static t => ((Transform)t).Position.Y,
            static (t, y) => ((Transform)t).Position = ((Transform)t).Position with { Y = y }, end, duration, TweenMath.Float);

    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Make(transform.Owner, transform, static t => ((Transform)t).LocalPosition, static (t, v) => ((Transform)t).LocalPosition = v, end, duration, TweenMath.Vector3);

    public static Tweener<Vector2> TweenAnchoredPosition(this Transform transform, Vector2 end, float duration) =>
        Make(transform.Owner, transform, static t => ((Transform)t).AnchoredPosition, static (t, v) => ((Transform)t).AnchoredPosition = v, end, duration, TweenMath.Vector2);

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 end, float duration) =>
        Make(transform.Owner, transform, static t => ((Transform)t).LocalScale, static (t, v) => ((Transform)t).LocalScale = v, end, duration, TweenMath.Vector3);

    /// <summary>Uniform scale on x and y (z stays).</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        transform.TweenScale(new Vector3(end, end, transform.LocalScale.Z), duration);

    public static Tweener<Vector2> TweenSize(this Transform transform, Vector2 end, float duration) =>
        Make(transform.Owner, transform, static t => ((Transform)t).SizeDelta, static (t, v) => ((Transform)t).SizeDelta = v, end, duration, TweenMath.Vector2);

    /// <summary>Z rotation in the canvas to <paramref name="endDegrees"/>; <see cref="RotateMode.Shortest"/>
    /// turns the short way, <see cref="RotateMode.FullAngle"/> through the whole difference.</summary>
    public static Tweener<float> TweenRotation(this Transform transform, float endDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rotation(Make(transform.Owner, transform, static t => ((Transform)t).Rotation, static (t, v) => ((Transform)t).Rotation = v, endDegrees, duration, TweenMath.Float), mode);

    public static Tweener<float> TweenLocalRotation(this Transform transform, float endDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rotation(Make(transform.Owner, transform, static t => ((Transform)t).LocalRotation, static (t, v) => ((Transform)t).LocalRotation = v, endDegrees, duration, TweenMath.Float), mode);

    /// <summary>
    /// CanvasGroup.Alpha clamps to 0..1, so an end beyond that range is reached early: from 0 to 2,
    /// the group is fully opaque once eased progress is 0.5.
    /// </summary>
    public static Tweener<float> TweenAlpha(this CanvasGroup group, float end, float duration) =>
        Make(group.SceneObject, group, static g => ((CanvasGroup)g).Alpha, static (g, v) => ((CanvasGroup)g).Alpha = v, end, duration, TweenMath.Float);

    public static Tweener<float> TweenAlpha(this Graphic graphic, float end, float duration) =>
        Make(graphic.SceneObject, graphic, static g => ((Graphic)g).Alpha, static (g, v) => ((Graphic)g).Alpha = v, end, duration, TweenMath.Float);

    /// <summary>
    /// Alpha is blended along with the other channels. After SetRelative the end is added to the
    /// start per channel and capped at 255 (200 + 100 gives 255), so a relative colour can raise
    /// channels but not lower them.
    /// </summary>
    public static Tweener<ColorRgba> TweenColor(this Graphic graphic, ColorRgba end, float duration) =>
        Make(graphic.SceneObject, graphic, static g => ((Graphic)g).Color, static (g, v) => ((Graphic)g).Color = v, end, duration, TweenMath.Color);

    public static Tweener<float> TweenFill(this Image image, float end, float duration) =>
        Make(image.SceneObject, image, static i => ((Image)i).FillAmount, static (i, v) => ((Image)i).FillAmount = v, end, duration, TweenMath.Float);

    /// <summary>
    /// The short way depends on the start angle, known only when the tween first plays, so the
    /// choice is deferred through AdjustEnd. After SetRelative the tweener adds the offset and
    /// skips this adjustment.
    /// </summary>
    private static Tweener<float> Rotation(Tweener<float> tween, RotateMode mode) =>
        mode == RotateMode.Shortest ? tween.AdjustEnd(static (start, end) => start + ShortestDelta(start, end)) : tween;

    /// <summary>
    /// Returns the signed turn, above -180 and up to 180. From 350 to 10 the difference is -340,
    /// which becomes 20, so the tween runs on to 370 instead of back. A half turn comes out
    /// positive: 180 to 0 gives -180, then 180.
    /// </summary>
    private static float ShortestDelta(float from, float to)
    {
        // The remainder drops whole turns but keeps the sign, leaving a value between -360 and
        // 360, so a single correction is enough.
        var delta = (to - from) % 360f;
        if (delta > 180f)
        {
            delta -= 360f;
        }
        else if (delta <= -180f)
        {
            delta += 360f;
        }
        return delta;
    }

    /// <summary>
    /// The delegates cast the plain object they receive, so target must be of the type they expect;
    /// the compiler cannot check this, and a mismatch shows only when the tween plays.
    /// </summary>
    private static Tweener<T> Make<T>(SceneObject owner, object target, Func<object, T> getter, Action<object, T> setter, T end, float duration, ValueOps<T> ops)
    {
        var tween = owner.Engine.Tweens.Tweener(target, getter, setter, end, duration, ops);
        tween.Target = target;
        tween.Link = owner;
        return tween;
    }
}
