using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>Copies of a rectangle moved or grown, for painting shadows and rims.</summary>
internal static class RectExtensions
{
    public static SKRect Offsetted(this SKRect rect, float dx, float dy) =>
        new(rect.Left + dx, rect.Top + dy, rect.Right + dx, rect.Bottom + dy);

    public static SKRect Inflated(this SKRect rect, float d) => rect.Inflated(d, d);

    public static SKRect Inflated(this SKRect rect, float dx, float dy) =>
        new(rect.Left - dx, rect.Top - dy, rect.Right + dx, rect.Bottom + dy);
}
