/*
 * Draws plain white shapes and supplies the 100-unit drawing space that other painters use too.
 * The shape methods, except White, pass a drawing callback to Paint, which makes the bitmap,
 * scales the canvas, runs the callback and returns the bitmap for the caller to own.
 */
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>Plain white shapes that the client tints: square, disc, turn ring, star and arrow.</summary>
internal static class ShapePainter
{
    public static SKBitmap White(int size)
    {
        var bitmap = Art.Paint.NewBitmap(size, size);
        bitmap.Erase(SKColors.White);
        return bitmap;
    }

    public static SKBitmap Circle(int size) => Paint(size, canvas =>
    {
        using var fill = Art.Paint.Fill(SKColors.White);
        canvas.DrawCircle(50, 50, 49, fill);
    });

    public static SKBitmap Ring(int size) => Paint(size, canvas =>
    {
        // Half the stroke lies outside the radius, so the ring reaches 49.5 units and just fits.
        using var stroke = Art.Paint.Stroke(SKColors.White, 9);
        canvas.DrawCircle(50, 50, 45, stroke);
    });

    public static SKBitmap Star(int size) => Paint(size, canvas =>
    {
        // Centred at 53 because a star reaches less far down than up: it spans about 5 to 92.
        using var star = Art.Paint.Star(new SKPoint(50, 53), 48, 20);
        using var fill = Art.Paint.Fill(SKColors.White);
        canvas.DrawPath(star, fill);
    });

    public static SKBitmap Arrow(int size) => Paint(size, canvas =>
    {
        using var path = new SKPath();
        path.MoveTo(94, 50);
        path.LineTo(52, 10);
        path.LineTo(52, 32);
        path.LineTo(8, 32);
        path.LineTo(8, 68);
        path.LineTo(52, 68);
        path.LineTo(52, 90);
        path.Close();
        using var fill = Art.Paint.Fill(SKColors.White);
        canvas.DrawPath(path, fill);
    });

    /// <summary>Paints on a bitmap whose drawing space is 100 x 100 units.</summary>
    public static SKBitmap Paint(int size, Action<SKCanvas> draw)
    {
        var bitmap = Art.Paint.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        // At size 256 one unit is 2.56 pixels. The canvas is disposed on return, so the callback
        // must not keep it.
        canvas.Scale(size / 100f);
        draw(canvas);
        return bitmap;
    }
}
