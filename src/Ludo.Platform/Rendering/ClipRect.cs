/*
 * Stores origin and size; intersection compares derived edges, then converts back to a size.
 */
namespace Platform.Rendering;

/// <summary>An axis-aligned rectangle in canvas coordinates.</summary>
public readonly record struct ClipRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    /// <summary>
    /// Inclusive on all edges, so a zero-size rectangle still contains its corner.
    /// </summary>
    public bool Contains(System.Numerics.Vector2 point) =>
        point.X >= X && point.Y >= Y && point.X <= Right && point.Y <= Bottom;

    public ClipRect Intersect(ClipRect other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var right = Math.Min(Right, other.Right);
        var bottom = Math.Min(Bottom, other.Bottom);
        // Disjoint spans 0..10 and 20..30 give x 20 and width 0, not -10.
        return new ClipRect(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }
}
