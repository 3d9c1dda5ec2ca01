/*
 * Checks the outline that RadialFill writes for a share of a turn and one of four starting edges,
 * in a unit square with y pointing down. The tests treat the outline as points along the rim,
 * without the centre, and measure it from (0.5, 0.5): by area, by the angle of its last point and
 * by the corners it passes.
 */
using System.Numerics;
using Ludo.Desktop.Rendering;

namespace Ludo.Desktop.Tests.Rendering;

public class RadialFillTests
{
    private static List<Vector2> Outline(float amount, int origin)
    {
        var outline = new List<Vector2>();
        RadialFill.Outline(amount, origin, outline);
        return outline;
    }

    /// <summary>Area of the fan round the centre, by the shoelace formula over its triangles.</summary>
    private static float Area(List<Vector2> outline)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var area = 0f;
        // Clockwise triangles count as positive here. From (0.5, 0) to (1, 0) the offsets are (0,
        // -0.5) and (0.5, -0.5), which gives 0.25 / 2 = 0.125, an eighth of the square.
        for (var i = 0; i + 1 < outline.Count; i++)
        {
            var a = outline[i] - centre;
            var b = outline[i + 1] - centre;
            area += (a.X * b.Y - a.Y * b.X) / 2;
        }

        return area;
    }

    private static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-5f;

    /// <summary>
    /// Area equals the share only where the fill ends at a corner or the middle of an edge, hence
    /// multiples of an eighth.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.125f)]
    [InlineData(0.375f)]
    [InlineData(0.875f)]
    public void Each_eighth_of_a_turn_fills_an_eighth_of_the_square(float amount)
    {
        for (var origin = 0; origin < 4; origin++)
        {
            Assert.Equal(amount, Area(Outline(amount, origin)), 0.0001f);
        }
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.62f)]
    [InlineData(0.9f)]
    public void The_fill_ends_on_the_ray_at_its_share_of_a_full_turn(float amount)
    {
        var outline = Outline(amount, 0);
        var end = outline[^1] - new Vector2(0.5f, 0.5f);
        // Swapping the arguments and negating y measures clockwise from the top. For 0.9 Atan2
        // gives -36 degrees, which the wrap turns into 324.
        var degrees = (MathF.Atan2(end.X, -end.Y) * 180 / MathF.PI + 360) % 360;
        Assert.Equal(amount * 360, degrees, 0.01f);
        Assert.True(MathF.Max(MathF.Abs(end.X), MathF.Abs(end.Y)) > 0.4999f, "the end must lie on the rim");
    }

    [Theory]
    [InlineData(0, 0.5f, 0f, 1f, 0.5f)]
    [InlineData(1, 1f, 0.5f, 0.5f, 1f)]
    [InlineData(2, 0.5f, 1f, 0f, 0.5f)]
    [InlineData(3, 0f, 0.5f, 0.5f, 0f)]
    public void A_quarter_runs_clockwise_from_the_starting_edge(int origin, float startX, float startY, float endX, float endY)
    {
        var outline = Outline(0.25f, origin);
        Assert.True(Near(new Vector2(startX, startY), outline[0]), $"starts at {outline[0]}");
        Assert.True(Near(new Vector2(endX, endY), outline[^1]), $"ends at {outline[^1]}");
    }

    [Fact]
    public void Half_from_the_top_covers_the_right_half_only()
    {
        var outline = Outline(0.5f, 0);
        Assert.All(outline, p => Assert.True(p.X >= 0.5f - 1e-5f, $"{p} is left of the middle"));
        // Both corners must be points of their own, or the fan would cut them off.
        Assert.Contains(outline, p => Near(p, new Vector2(1, 0)));
        Assert.Contains(outline, p => Near(p, new Vector2(1, 1)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Nothing_is_filled_at_zero(float amount) => Assert.Empty(Outline(amount, 0));
}
