/*
 * Draws three pieces of money art on a canvas scaled so that 100 units span the bitmap, whatever
 * its size. PaintCoin and PaintStack share PaintCoinFace, which sizes its details from the radius
 * it is given, while PaintChip draws its own face. Shapes are layered from back to front, shadows
 * first.
 */
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>Paints the coin, a stack of coins and the table chip.</summary>
internal static class CoinPainter
{
    private static readonly SKColor s_gold = new(0xF8, 0xC4, 0x2C);
    private static readonly SKColor s_goldLight = new(0xFF, 0xEB, 0x8A);
    private static readonly SKColor s_goldDark = new(0xB5, 0x7B, 0x0A);

    public static SKBitmap PaintCoin(int size)
    {
        var bitmap = Art.Paint.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        canvas.Scale(size / 100f);
        PaintCoinFace(canvas, new SKPoint(50, 50), 44);
        return bitmap;
    }

    public static SKBitmap PaintStack(int size)
    {
        var bitmap = Art.Paint.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        canvas.Scale(size / 100f);
        using var rim = Art.Paint.Fill(s_goldDark);
        using var side = Art.Paint.Fill(s_gold);
        using var line = Art.Paint.Stroke(s_goldDark, 1.5f);
        // Works from the bottom coin up, at y 86, 77, 68 and 59, so each coin overlaps the one
        // beneath it.
        for (var i = 0; i < 4; i++)
        {
            var y = 86 - i * 9;
            // The dark oval sits 3 units lower, and the part left showing under the lighter one
            // reads as the coin's thickness.
            canvas.DrawOval(new SKPoint(38, y + 3), new SKSize(30, 10), rim);
            canvas.DrawOval(new SKPoint(38, y), new SKSize(30, 10), side);
            canvas.DrawOval(new SKPoint(38, y), new SKSize(30, 10), line);
        }

        // The facing coin spans x 36 to 96 and overlaps the right of the stack, so it has to come
        // after it.
        PaintCoinFace(canvas, new SKPoint(66, 44), 30);
        return bitmap;
    }

    public static SKBitmap PaintChip(int size)
    {
        var bitmap = Art.Paint.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        canvas.Scale(size / 100f);
        var centre = new SKPoint(50, 50);
        using (var shadow = Art.Paint.Shadow(3, 90))
        {
            canvas.DrawCircle(50, 53, 44, shadow);
        }

        using var red = Art.Paint.Fill(new SKColor(0xC6, 0x28, 0x28));
        canvas.DrawCircle(centre, 44, red);
        using var white = Art.Paint.Fill(SKColors.White);
        for (var i = 0; i < 8; i++)
        {
            // Each mark starts from the unturned canvas, so the third stands at 90 degrees.
            // Without the restore the turns would add up and give 0, 45 and 135.
            canvas.Save();
            canvas.RotateDegrees(i * 45, 50, 50);
            canvas.DrawRoundRect(new SKRect(45, 7, 55, 20), 2, 2, white);
            canvas.Restore();
        }

        using var inner = Art.Paint.Stroke(SKColors.White, 3);
        canvas.DrawCircle(centre, 29, inner);
        using var middle = Art.Paint.Fill(new SKColor(0xE5, 0x3E, 0x3E));
        canvas.DrawCircle(centre, 27, middle);
        using var star = Art.Paint.Star(centre, 16, 7);
        canvas.DrawPath(star, white);
        return bitmap;
    }

    /// <summary>
    /// Offsets and stroke widths are fractions of the radius, which keeps the look the same at 44
    /// units for the single coin and 30 for the stack.
    /// </summary>
    private static void PaintCoinFace(SKCanvas canvas, SKPoint centre, float radius)
    {
        using (var shadow = Art.Paint.Shadow(radius * 0.08f, 90))
        {
            canvas.DrawCircle(centre.X, centre.Y + radius * 0.06f, radius, shadow);
        }

        using var rim = Art.Paint.Fill(s_goldDark);
        canvas.DrawCircle(centre, radius, rim);
        using var face = Art.Paint.RadialGradient(new SKPoint(centre.X - radius * 0.3f, centre.Y - radius * 0.35f), radius * 1.3f, s_goldLight, s_gold);
        canvas.DrawCircle(centre, radius * 0.9f, face);
        using var ring = Art.Paint.Stroke(s_goldDark, radius * 0.06f);
        canvas.DrawCircle(centre, radius * 0.7f, ring);
        using var star = Art.Paint.Star(centre, radius * 0.45f, radius * 0.2f);
        using var starFill = Art.Paint.Fill(s_goldDark);
        canvas.DrawPath(star, starFill);
        using var gloss = Art.Paint.Stroke(new SKColor(255, 255, 255, 150), radius * 0.08f);
        // The arc runs from 200 to 260 degrees, the upper left, matching the gradient's light. Its
        // radius of 0.78 falls between the ring at 0.7 and the face's edge at 0.9.
        canvas.DrawArc(SKRect.Create(centre.X - radius * 0.78f, centre.Y - radius * 0.78f, radius * 1.56f, radius * 1.56f), 200, 60, false, gloss);
    }
}
