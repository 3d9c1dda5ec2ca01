/*
 * Draws the glyph runs of a finished layout at their stored positions, then its sprites over them,
 * without measuring anything again. The bitmap returned belongs to the caller, and the layout's
 * origin lies at pixel (Padding, Padding) in it.
 */
using SkiaSharp;

namespace Ludo.Desktop.Text;

/// <summary>Paints a laid-out text, with its inline sprites, onto a transparent bitmap.</summary>
internal static class TextRasterizer
{
    /// <summary>Room around the layout for antialiased edges and glyphs that overhang their advance.</summary>
    public const int Padding = 3;

    public static SKBitmap Render(TextLayout layout, Func<int, SKBitmap?> sprite)
    {
        // Rounded up, then padded on both sides: a layout 100.2 wide gives 101 + 6 = 107 pixels.
        var width = Math.Max(1, (int)MathF.Ceiling(layout.Width) + Padding * 2);
        var height = Math.Max(1, (int)MathF.Ceiling(layout.Height) + Padding * 2);
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Translate(Padding, Padding);
        using var paint = new SKPaint { IsAntialias = true };
        foreach (var run in layout.Runs)
        {
            // These settings must match those in TextLayouter.Shape, or the glyphs would no longer
            // suit the advances they were placed by.
            using var font = new SKFont(run.Face, run.Size) { Embolden = run.Embolden, Subpixel = true, Edging = SKFontEdging.Antialias };
            using var builder = new SKTextBlobBuilder();
            builder.AddPositionedRun(run.Glyphs, font, run.Positions);
            using var blob = builder.Build();
            if (blob is null)
            {
                continue;
            }

            paint.Color = run.Colour;
            canvas.DrawText(blob, 0, 0, paint);
        }

        using var spritePaint = new SKPaint { IsAntialias = true };
        foreach (var placed in layout.Sprites)
        {
            // A sprite without a picture is skipped, and its space in the line stays empty.
            if (sprite(placed.Index) is not { } picture)
            {
                continue;
            }

            spritePaint.Color = SKColors.White.WithAlpha(placed.Alpha);
            using var image = SKImage.FromBitmap(picture);
            canvas.DrawImage(image, placed.Rect, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), spritePaint);
        }

        return bitmap;
    }
}
