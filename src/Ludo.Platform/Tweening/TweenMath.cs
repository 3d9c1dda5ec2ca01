using System.Numerics;
using Platform.Rendering;

namespace Platform.Tweening;

/// <summary>Interpolation and addition for the value kinds tweens animate; the delegates are shared,
/// so a running tween never allocates.</summary>
internal static class TweenMath
{
    public static readonly ValueOps<float> Float = new((a, b, t) => a + (b - a) * t, (a, b) => a + b);

    public static readonly ValueOps<Vector2> Vector2 = new(
        (a, b, t) => a + (b - a) * t, (a, b) => a + b);

    public static readonly ValueOps<Vector3> Vector3 = new(
        (a, b, t) => a + (b - a) * t, (a, b) => a + b);

    public static readonly ValueOps<ColorRgba> Color = new(
        ColorRgba.Lerp, (a, b) => new ColorRgba(Add(a.R, b.R), Add(a.G, b.G), Add(a.B, b.B), Add(a.A, b.A)));

    private static byte Add(byte a, byte b) => (byte)Math.Min(255, a + b);
}

internal sealed record ValueOps<T>(Func<T, T, float, T> Lerp, Func<T, T, T> Add);
