using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>
/// The mark over a token the player may pick: white to take the client's tint, edged in a dark line so
/// that it stands out on the white squares, the coloured arms and the bases alike.
/// </summary>
internal static class HintMarkPainter
{
    private static readonly SKColor s_edge = new(0x1C, 0x22, 0x33);

    /// <summary>An arrow pointing down at the token.</summary>
    public static SKBitmap Arrow(int size) => ShapePainter.Paint(size, canvas =>
    {
        using var path = new SKPath();
        path.MoveTo(50, 94);
        path.LineTo(10, 50);
        path.LineTo(32, 50);
        path.LineTo(32, 8);
        path.LineTo(68, 8);
        path.LineTo(68, 50);
        path.LineTo(90, 50);
        path.Close();
        using var edge = Art.Paint.Stroke(s_edge, 10);
        edge.StrokeJoin = SKStrokeJoin.Round;
        canvas.DrawPath(path, edge);
        using var fill = Art.Paint.Fill(SKColors.White);
        canvas.DrawPath(path, fill);
    });

    /// <summary>A broad ring around the token, edged inside and out.</summary>
    public static SKBitmap Ring(int size) => ShapePainter.Paint(size, canvas =>
    {
        using var edge = Art.Paint.Stroke(s_edge, 14);
        canvas.DrawCircle(50, 50, 42, edge);
        using var band = Art.Paint.Stroke(SKColors.White, 8);
        canvas.DrawCircle(50, 50, 42, band);
    });
}
