/*
 * Draws interface widgets into new bitmaps that the caller receives and owns. Panel, Dialog,
 * Button and Input each pass their drawing steps to Frame, which supplies a fixed square canvas,
 * so their coordinates are pixels. Toggle makes its own bitmap instead, sized by its caller, and
 * scales a 100 by 50 box onto it. Each widget is layered from the back, with shadow or fill first
 * and rim or knob last.
 */
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>Paints the 9-slice frames (panels, dialog, buttons, input field) and the toggle switch.</summary>
internal static class WidgetPainter
{
    /// <summary>Frames are painted on this square; their border covers the rounded corners and the rim.</summary>
    public const int FrameSize = 96;

    /// <summary>
    /// Leaves a stretchable middle of 32 pixels. Corners have to end within the border or they
    /// would be stretched too: the dialog's reach furthest, 6 of margin plus a radius of 24 at the
    /// bottom, which makes 30.
    /// </summary>
    public const int FrameBorder = 32;

    public static SKBitmap Panel(bool dark) => Frame(canvas =>
    {
        // The bottom margin is wider than the top one to leave room for the shadow, which is drawn
        // 3 pixels lower.
        var rect = new SKRect(4, 3, FrameSize - 4, FrameSize - 6);
        using (var shadow = Art.Paint.Shadow(3, dark ? (byte)120 : (byte)70))
        {
            canvas.DrawRoundRect(rect.Offsetted(0, 3), 22, 22, shadow);
        }

        var (top, bottom, rim) = dark
            ? (new SKColor(0x2A, 0x36, 0x5A, 240), new SKColor(0x1A, 0x22, 0x3C, 240), new SKColor(0x6C, 0x7E, 0xB8))
            : (new SKColor(0xFF, 0xFC, 0xF4), new SKColor(0xF3, 0xEA, 0xD8), new SKColor(0xD9, 0xC6, 0x9E));
        using var fill = Art.Paint.VerticalGradient(rect, top, bottom);
        canvas.DrawRoundRect(rect, 22, 22, fill);
        using var edge = Art.Paint.Stroke(rim, 3);
        // Pulled in by half the stroke's width, so that the rim's outer side meets the panel's
        // edge instead of spilling over it.
        canvas.DrawRoundRect(rect.Inflated(-1.5f, -1.5f), 21, 21, edge);
    });

    public static SKBitmap Dialog() => Frame(canvas =>
    {
        var rect = new SKRect(4, 3, FrameSize - 4, FrameSize - 6);
        using (var shadow = Art.Paint.Shadow(3.5f, 110))
        {
            canvas.DrawRoundRect(rect.Offsetted(0, 3), 24, 24, shadow);
        }

        using var gold = Art.Paint.VerticalGradient(rect, new SKColor(0xFF, 0xD8, 0x5A), new SKColor(0xD9, 0x8E, 0x10));
        canvas.DrawRoundRect(rect, 24, 24, gold);
        // The gold beneath stays visible as a rim 7 pixels wide.
        var inner = rect.Inflated(-7, -7);
        using var body = Art.Paint.VerticalGradient(inner, new SKColor(0xFF, 0xFD, 0xF6), new SKColor(0xF6, 0xEE, 0xDC));
        canvas.DrawRoundRect(inner, 18, 18, body);
    });

    public static SKBitmap Button(SKColor main)
    {
        var light = Art.Paint.Mix(main, SKColors.White, 0.35f);
        var dark = Art.Paint.Mix(main, SKColors.Black, 0.35f);
        return Frame(canvas =>
        {
            var rect = new SKRect(3, 3, FrameSize - 3, FrameSize - 4);
            using (var shadow = Art.Paint.Shadow(2.5f, 90))
            {
                canvas.DrawRoundRect(rect.Offsetted(0, 2), 22, 22, shadow);
            }

            using (var lip = Art.Paint.Fill(dark))
            {
                canvas.DrawRoundRect(rect, 22, 22, lip);
            }

            // Stops 7 pixels above the bottom, so the darker lip painted before it shows there as
            // the button's thickness.
            var face = new SKRect(rect.Left, rect.Top, rect.Right, rect.Bottom - 7);
            using (var fill = Art.Paint.VerticalGradient(face, light, main))
            {
                canvas.DrawRoundRect(face, 22, 22, fill);
            }

            // Covers the upper half of the face only, from y = 7 to 44, and nearly fades out
            // before its lower end.
            var gloss = new SKRect(face.Left + 8, face.Top + 4, face.Right - 8, face.MidY);
            using var shine = Art.Paint.VerticalGradient(gloss, new SKColor(255, 255, 255, 110), new SKColor(255, 255, 255, 10));
            canvas.DrawRoundRect(gloss, 16, 16, shine);
            using var edge = Art.Paint.Stroke(Art.Paint.Mix(main, SKColors.Black, 0.5f), 2);
            canvas.DrawRoundRect(rect.Inflated(-1, -1), 21, 21, edge);
        });
    }

    public static SKBitmap Input() => Frame(canvas =>
    {
        var rect = new SKRect(4, 4, FrameSize - 4, FrameSize - 4);
        using var fill = Art.Paint.Fill(SKColors.White);
        canvas.DrawRoundRect(rect, 16, 16, fill);
        using var inset = Art.Paint.VerticalGradient(new SKRect(rect.Left, rect.Top, rect.Right, rect.Top + 12), new SKColor(0, 0, 0, 40), new SKColor(0, 0, 0, 0));
        canvas.Save();
        // The shading strip has square corners, so it is clipped to the field's rounded shape. The
        // clip must be lifted before the edge is drawn, or the outer half of that stroke would be
        // cut off.
        canvas.ClipRoundRect(new SKRoundRect(rect, 16, 16), antialias: true);
        canvas.DrawRect(new SKRect(rect.Left, rect.Top, rect.Right, rect.Top + 12), inset);
        canvas.Restore();
        using var edge = Art.Paint.Stroke(new SKColor(0x9C, 0xA3, 0xB5), 3);
        canvas.DrawRoundRect(rect, 16, 16, edge);
    });

    public static SKBitmap Toggle(bool on, int width)
    {
        // Whole-number division: a width of 101 gives a height of 50.
        var height = width / 2;
        var bitmap = Art.Paint.NewBitmap(width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Scale(width / 100f);
        var track = new SKRect(3, 5, 97, 45);
        var colour = on ? new SKColor(0x3C, 0xB8, 0x5A) : new SKColor(0xA8, 0xAD, 0xB8);
        using var fill = Art.Paint.VerticalGradient(track, Art.Paint.Mix(colour, SKColors.Black, 0.2f), colour);
        // The radius is half the track's height of 40, which makes the ends full half circles.
        canvas.DrawRoundRect(track, 20, 20, fill);
        using var edge = Art.Paint.Stroke(Art.Paint.Mix(colour, SKColors.Black, 0.4f), 2);
        canvas.DrawRoundRect(track, 20, 20, edge);
        // Both positions lie 25 units from the middle, so the knob, 17 in radius, keeps the same
        // gap to either end of the track.
        var knobX = on ? 75f : 25f;
        using (var shadow = Art.Paint.Shadow(2, 90))
        {
            canvas.DrawCircle(knobX, 27, 17, shadow);
        }

        using var knob = Art.Paint.VerticalGradient(new SKRect(knobX - 17, 8, knobX + 17, 42), SKColors.White, new SKColor(0xE4, 0xE6, 0xEE));
        canvas.DrawCircle(knobX, 25, 17, knob);
        return bitmap;
    }

    /// <summary>
    /// The canvas is disposed on return, while the bitmap it drew into lives on for the caller.
    /// </summary>
    private static SKBitmap Frame(Action<SKCanvas> draw)
    {
        var bitmap = Art.Paint.NewBitmap(FrameSize, FrameSize);
        using var canvas = new SKCanvas(bitmap);
        draw(canvas);
        return bitmap;
    }
}
