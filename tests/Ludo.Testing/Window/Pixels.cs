using SkiaSharp;

namespace Ludo.Testing.Window;

/// <summary>Counts over a region of a screenshot, clipped to the picture.</summary>
public static class Pixels
{
    /// <summary>The pixels of <paramref name="region"/> that <paramref name="match"/>.</summary>
    public static int Count(SKBitmap shot, SKRectI region, Func<SKColor, bool> match) =>
        CountWhere(shot, region, (x, y) => match(shot.GetPixel(x, y)));

    /// <summary>The pixels of <paramref name="region"/> whose colour changed clearly from one screenshot to the other.</summary>
    public static int Differs(SKBitmap before, SKBitmap after, SKRectI region) =>
        CountWhere(after, region, (x, y) =>
        {
            var (p, q) = (before.GetPixel(x, y), after.GetPixel(x, y));
            return Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 90;
        });

    private static int CountWhere(SKBitmap shot, SKRectI region, Func<int, int, bool> holds)
    {
        var count = 0;
        for (var y = Math.Max(0, region.Top); y < Math.Min(shot.Height, region.Bottom); y++)
        {
            for (var x = Math.Max(0, region.Left); x < Math.Min(shot.Width, region.Right); x++)
            {
                count += holds(x, y) ? 1 : 0;
            }
        }
        return count;
    }
}
