using System.Numerics;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Where the 1280 x 720 canvas sits in the window: scaled uniformly to fit, centred, with bars on the
/// two sides that are left over.
/// </summary>
internal readonly record struct CanvasViewport(float Scale, float OffsetX, float OffsetY)
{
    public static CanvasViewport Fit(int windowWidth, int windowHeight, float canvasWidth, float canvasHeight)
    {
        var scale = Math.Min(windowWidth / canvasWidth, windowHeight / canvasHeight);
        if (!(scale > 0))
        {
            return new CanvasViewport(1, 0, 0);
        }

        return new CanvasViewport(scale, (windowWidth - canvasWidth * scale) / 2, (windowHeight - canvasHeight * scale) / 2);
    }

    public Vector2 ToScreen(float x, float y) => new(OffsetX + x * Scale, OffsetY + y * Scale);

    public Vector2 ToCanvas(Vector2 screen) => new((screen.X - OffsetX) / Scale, (screen.Y - OffsetY) / Scale);
}
