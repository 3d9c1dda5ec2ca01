using System.Numerics;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// The outline of a rectangle filled clockwise round its centre, as a triangle fan in unit coordinates
/// (0..1, y down). The corners that the sweep passes are points of the fan, so the shape is exact.
/// </summary>
internal static class RadialFill
{
    private static readonly float[] s_cornerDegrees = [45, 135, 225, 315];

    /// <summary>Fills <paramref name="outline"/> with the fan's rim points, first at the starting edge.</summary>
    /// <param name="origin">Starting edge: 0 top, 1 right, 2 bottom, 3 left.</param>
    public static void Outline(float amount, int origin, List<Vector2> outline)
    {
        outline.Clear();
        amount = Math.Clamp(amount, 0, 1);
        if (amount <= 0)
        {
            return;
        }

        var start = (origin & 3) * 90f;
        var end = start + amount * 360;
        outline.Add(OnRim(start));
        for (var turn = 0; turn < 2; turn++)
        {
            foreach (var corner in s_cornerDegrees)
            {
                var angle = corner + turn * 360;
                if (angle > start && angle < end)
                {
                    outline.Add(OnRim(angle));
                }
            }
        }

        outline.Add(OnRim(end));
    }

    /// <summary>The point of the unit square's rim in the direction of an angle clockwise from straight up.</summary>
    public static Vector2 OnRim(float degrees)
    {
        var radians = degrees * MathF.PI / 180;
        var direction = new Vector2(MathF.Sin(radians), -MathF.Cos(radians));
        var reach = 0.5f / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        var point = new Vector2(0.5f, 0.5f) + direction * reach;
        return Vector2.Clamp(point, Vector2.Zero, Vector2.One);
    }
}
