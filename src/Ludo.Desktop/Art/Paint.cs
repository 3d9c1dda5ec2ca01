/*
 * Builds the bitmaps, paints, paths and colours that the painters draw with. The methods keep no
 * state and each call returns a new object, so whoever asks for a bitmap, paint or path must
 * dispose it. Sizes are in the units of the canvas in use, apart from NewBitmap, which takes
 * pixels.
 */
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>Small drawing helpers shared by the painters.</summary>
internal static class Paint
{
    public static SKBitmap NewBitmap(int width, int height) =>
        new(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));

    public static SKPaint Fill(SKColor colour) => new() { Color = colour, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor colour, float width) => new()
    {
        Color = colour,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// The gradient is tied to the rectangle's coordinates, not to the shape drawn, so pass the
    /// bounds of that shape; beyond them the end colours continue.
    /// </summary>
    public static SKPaint VerticalGradient(SKRect rect, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(rect.MidX, rect.Top), new SKPoint(rect.MidX, rect.Bottom), [top, bottom], SKShaderTileMode.Clamp),
    };

    public static SKPaint RadialGradient(SKPoint centre, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, [inner, outer], SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// The shadow has no offset of its own; the caller shifts the shape it draws.
    /// </summary>
    public static SKPaint Shadow(float blur, byte alpha) => new()
    {
        Color = new SKColor(0, 0, 0, alpha),
        IsAntialias = true,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur),
    };

    /// <summary>A five-pointed star centred on a point, first point up.</summary>
    public static SKPath Star(SKPoint centre, float outer, float inner, int points = 5)
    {
        var path = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var radius = i % 2 == 0 ? outer : inner;
            // Outer and inner corners alternate in equal steps from straight up. Five points give
            // ten corners, 36 degrees apart.
            var angle = -MathF.PI / 2 + i * MathF.PI / points;
            var p = new SKPoint(centre.X + radius * MathF.Cos(angle), centre.Y + radius * MathF.Sin(angle));
            if (i == 0)
            {
                path.MoveTo(p);
            }
            else
            {
                path.LineTo(p);
            }
        }

        path.Close();
        return path;
    }

    public static SKPath Heart(SKPoint centre, float size)
    {
        var path = new SKPath();
        var (x, y, s) = (centre.X, centre.Y, size);
        // The outline runs from the bottom tip up the left side to the notch and back down the
        // right. At size 10 around (35, 40) the tip is at (35, 49) and the notch at (35, 37).
        path.MoveTo(x, y + s * 0.9f);
        path.CubicTo(x - s * 1.3f, y + s * 0.1f, x - s * 0.9f, y - s * 0.9f, x, y - s * 0.3f);
        path.CubicTo(x + s * 0.9f, y - s * 0.9f, x + s * 1.3f, y + s * 0.1f, x, y + s * 0.9f);
        path.Close();
        return path;
    }

    /// <summary>
    /// Blends from a at t = 0 to b at t = 1, dropping fractions: 0 and 255 at 0.5 give 127. Keep t
    /// within that range so the channels fit a byte.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t),
        (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t),
        (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
}
