using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>
/// Paints the spin wheel: eight coloured segments, segment k centred k × 45 degrees anticlockwise from the top
/// (where the client writes the prize k), a golden rim with studs and a hub.
/// </summary>
internal static class WheelPainter
{
    private static readonly SKColor[] s_segments =
    [
        new(0xE0, 0x3E, 0x3A), new(0x2F, 0x80, 0xE0), new(0x34, 0xB0, 0x4E), new(0xF5, 0x8B, 0x1C),
        new(0x8E, 0x44, 0xAD), new(0x16, 0xA0, 0xA0), new(0xD8, 0x3C, 0x8C), new(0x4A, 0x5A, 0xC8),
    ];

    public static SKBitmap Paint(int size) => ShapePainter.Paint(size, canvas =>
    {
        var oval = new SKRect(6, 6, 94, 94);
        for (var k = 0; k < s_segments.Length; k++)
        {
            using var fill = Art.Paint.Fill(s_segments[k]);
            // Skia counts degrees clockwise from the right; the top is -90 and anticlockwise is negative.
            canvas.DrawArc(oval, -90 - 45 * k - 22.5f, 45, true, fill);
        }

        using var spoke = Art.Paint.Stroke(new SKColor(255, 255, 255, 200), 0.8f);
        for (var k = 0; k < s_segments.Length; k++)
        {
            var radians = (-90 - 45 * k - 22.5f) * MathF.PI / 180f;
            canvas.DrawLine(50, 50, 50 + 44 * MathF.Cos(radians), 50 + 44 * MathF.Sin(radians), spoke);
        }

        using var rim = Art.Paint.Stroke(new SKColor(0xFF, 0xC8, 0x2E), 5);
        canvas.DrawCircle(50, 50, 45, rim);
        using var stud = Art.Paint.Fill(new SKColor(0xFF, 0xF1, 0xB0));
        for (var k = 0; k < 16; k++)
        {
            var radians = k * 22.5f * MathF.PI / 180f;
            canvas.DrawCircle(50 + 45 * MathF.Cos(radians), 50 + 45 * MathF.Sin(radians), 1.3f, stud);
        }

        using var hub = Art.Paint.RadialGradient(new SKPoint(47, 47), 10, new SKColor(0xFF, 0xF1, 0xB0), new SKColor(0xE0, 0xA0, 0x10));
        canvas.DrawCircle(50, 50, 8, hub);
    });
}
