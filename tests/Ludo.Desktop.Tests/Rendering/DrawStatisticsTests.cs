/*
 * Checks how DrawStatistics counts draw calls and texture switches from a sequence of issued
 * primitives.
 */
using Ludo.Desktop.Rendering;

namespace Ludo.Desktop.Tests.Rendering;

public class DrawStatisticsTests
{
    /// <summary>
    /// The first texture of a frame is no switch. In the third row each step changes the texture or
    /// the primitive, making four calls, but the texture changes only once.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 5, 5, 5 }, new[] { false, false, false }, 1, 0)]
    [InlineData(new uint[] { 5, 6, 5 }, new[] { false, false, false }, 3, 2)]
    [InlineData(new uint[] { 5, 5, 6, 6 }, new[] { false, true, true, false }, 4, 1)]
    [InlineData(new uint[] { 7 }, new[] { false }, 1, 0)]
    public void A_draw_call_starts_where_the_texture_or_the_primitive_changes(uint[] textures, bool[] triangles, int drawCalls, int switches)
    {
        var statistics = new DrawStatistics();
        statistics.BeginFrame();
        for (var i = 0; i < textures.Length; i++)
        {
            statistics.Issue(textures[i], triangles[i]);
        }

        Assert.Equal((drawCalls, switches), (statistics.DrawCalls, statistics.TextureSwitches));
    }
}
