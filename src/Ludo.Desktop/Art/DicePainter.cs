/*
 * Draws a dice at rest for a face value, and the blurred, spinning frames that stand for a roll.
 * PaintFace and PaintRoll each make their own bitmap, scale the canvas so that one side is 100
 * units, and hand over to PaintCube for the body and pips. The caller gets the bitmap and owns it,
 * while canvases and paints are disposed here.
 */
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>Paints the dice faces and the tumbling frames shown while a dice rolls.</summary>
internal static class DicePainter
{
    public const int RollFrames = 8;

    private static readonly SKColor s_pip = new(0x22, 0x22, 0x2E);
    private static readonly SKColor s_sixPip = new(0xD3, 0x2F, 0x2F);

    /// <summary>Pip centres on a 3 x 3 grid (column, row) per face value.</summary>
    private static readonly (int C, int R)[][] s_pips =
    [
        [(1, 1)],
        [(0, 0), (2, 2)],
        [(0, 0), (1, 1), (2, 2)],
        [(0, 0), (2, 0), (0, 2), (2, 2)],
        [(0, 0), (2, 0), (1, 1), (0, 2), (2, 2)],
        [(0, 0), (2, 0), (0, 1), (2, 1), (0, 2), (2, 2)],
    ];

    public static SKBitmap PaintFace(int value, int size)
    {
        var bitmap = Art.Paint.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        canvas.Scale(size / 100f);
        PaintCube(canvas, value, 0);
        return bitmap;
    }

    public static SKBitmap PaintRoll(int frame, int size)
    {
        var bitmap = Art.Paint.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        canvas.Scale(size / 100f);
        // Eight frames make one full turn in steps of 45 degrees, starting at 17: frame 0 is at
        // 17, frame 1 at 62 and frame 7 at 332.
        var angle = frame * (360f / RollFrames) + 17;
        using (var blur = Art.Paint.Stroke(new SKColor(255, 255, 255, 110), 5))
        {
            canvas.DrawArc(new SKRect(6, 6, 94, 94), angle + 150, 70, false, blur);
            canvas.DrawArc(new SKRect(6, 6, 94, 94), angle - 30, 70, false, blur);
        }

        canvas.Save();
        canvas.RotateDegrees(angle, 50, 50);
        canvas.Scale(0.82f + 0.06f * MathF.Cos(frame), 0.82f + 0.06f * MathF.Sin(frame), 50, 50);
        // The face shown cycles with the frame, so frames 0 to 7 show 1 to 6 and then 1 and 2; it
        // says nothing about the result of the roll.
        PaintCube(canvas, frame % 6 + 1, 0.4f);
        canvas.Restore();
        return bitmap;
    }

    private static void PaintCube(SKCanvas canvas, int value, float motion)
    {
        var rect = new SKRect(10, 10, 90, 90);
        using (var shadow = Art.Paint.Shadow(3.5f, 90))
        {
            canvas.DrawRoundRect(rect.Offsetted(0, 3), 16, 16, shadow);
        }

        using (var body = Art.Paint.VerticalGradient(rect, SKColors.White, new SKColor(0xDD, 0xDF, 0xE8)))
        {
            canvas.DrawRoundRect(rect, 16, 16, body);
        }

        using (var edge = Art.Paint.Stroke(new SKColor(0x9A, 0x9E, 0xAE), 2))
        {
            canvas.DrawRoundRect(rect, 16, 16, edge);
        }

        using var pip = Art.Paint.Fill(value == 6 || value == 1 ? s_sixPip : s_pip);
        if (motion > 0)
        {
            pip.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f * motion * 3);
        }

        // The value must be 1 to 6, as it indexes the table directly. Grid steps 0, 1 and 2 land
        // on 28, 50 and 72, which centres the pips on the body.
        foreach (var (c, r) in s_pips[value - 1])
        {
            var radius = value == 1 ? 11 : 8;
            canvas.DrawCircle(28 + c * 22, 28 + r * 22, radius, pip);
        }
    }
}
