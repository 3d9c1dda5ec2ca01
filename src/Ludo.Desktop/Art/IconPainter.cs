/*
 * Draws the white interface icons by name, in the 100-unit space that ShapePainter.Paint sets up.
 * Paint opens a separate layer, PaintShape draws the chosen icon into it, and closing the layer
 * puts the result on the bitmap together with its shadow. The layer is what lets some icons punch
 * transparent holes in themselves and still get a shadow that follows the finished outline.
 */
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>
/// Paints the white interface icons; the client tints them. A soft shadow keeps a white icon readable on
/// the light panels too.
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// A name listed here needs a matching case in PaintShape. The exception is "timer", which is
    /// drawn by the default branch, so an unknown or misspelt name also yields a clock rather than
    /// an error.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = ["sound", "music", "settings", "back", "close", "share", "lock", "crown", "timer", "tasks", "wheel", "shop"];

    public static SKBitmap Paint(string name, int size) => ShapePainter.Paint(size, canvas =>
    {
        using var shadow = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, 2.5f, 2.5f, 2.5f, new SKColor(0, 0, 0, 120)) };
        // Shrinking to 90 percent about the middle leaves 5 units free on each side, which gives
        // the offset and blurred shadow room inside the bitmap.
        canvas.Scale(0.9f, 0.9f, 50, 50);
        // The drop shadow is applied when Restore merges the layer, once for the whole icon.
        // Shadowing each shape by itself would cast shadows from one part of the icon onto
        // another.
        canvas.SaveLayer(shadow);
        PaintShape(canvas, name);
        canvas.Restore();
    });

    private static void PaintShape(SKCanvas canvas, string name)
    {
        using var fill = Art.Paint.Fill(SKColors.White);
        // Shared by the icons whose lines are 9 wide; the others make a stroke of their own width.
        using var line = Art.Paint.Stroke(SKColors.White, 9);
        switch (name)
        {
            case "sound":
                using (var speaker = new SKPath())
                {
                    speaker.MoveTo(10, 38);
                    speaker.LineTo(28, 38);
                    speaker.LineTo(50, 18);
                    speaker.LineTo(50, 82);
                    speaker.LineTo(28, 62);
                    speaker.LineTo(10, 62);
                    speaker.Close();
                    canvas.DrawPath(speaker, fill);
                }

                using (var wave = Art.Paint.Stroke(SKColors.White, 7))
                {
                    // Both sound waves sweep from -50 to 50 degrees, which is the right-hand side
                    // of their boxes, facing away from the speaker.
                    canvas.DrawArc(new SKRect(44, 32, 72, 68), -50, 100, false, wave);
                    canvas.DrawArc(new SKRect(46, 18, 92, 82), -50, 100, false, wave);
                }

                break;
            case "music":
                canvas.DrawOval(new SKPoint(28, 76), new SKSize(14, 11), fill);
                canvas.DrawOval(new SKPoint(74, 66), new SKSize(14, 11), fill);
                canvas.DrawRect(new SKRect(34, 20, 42, 76), fill);
                canvas.DrawRect(new SKRect(80, 12, 88, 66), fill);
                using (var beam = new SKPath())
                {
                    // The slanted beam is laid over the tops of both stems and joins them, hiding
                    // their square ends.
                    beam.MoveTo(34, 20);
                    beam.LineTo(88, 8);
                    beam.LineTo(88, 24);
                    beam.LineTo(34, 36);
                    beam.Close();
                    canvas.DrawPath(beam, fill);
                }

                break;
            case "settings":
                for (var i = 0; i < 8; i++)
                {
                    canvas.Save();
                    // Each tooth is turned about the centre inside its own Save and Restore;
                    // without them the turns would add up. Eight steps of 45 degrees close the
                    // circle.
                    canvas.RotateDegrees(i * 45, 50, 50);
                    canvas.DrawRoundRect(new SKRect(42, 4, 58, 26), 3, 3, fill);
                    canvas.Restore();
                }

                // The disc reaches up to y = 18 and the teeth down to y = 26, so they overlap and
                // merge into one gear.
                canvas.DrawCircle(50, 50, 32, fill);
                // Clear erases pixels instead of painting them, so the hole is truly transparent
                // whatever tint the icon gets. It must come after the disc, and it acts only on
                // the layer opened in Paint.
                using (var hole = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear })
                {
                    canvas.DrawCircle(50, 50, 13, hole);
                }

                break;
            case "back":
                using (var chevron = Art.Paint.Stroke(SKColors.White, 14))
                using (var path = new SKPath())
                {
                    // The path stays open on purpose of its shape: closing it would add a third
                    // stroke and turn the chevron into a triangle.
                    path.MoveTo(62, 14);
                    path.LineTo(28, 50);
                    path.LineTo(62, 86);
                    canvas.DrawPath(path, chevron);
                }

                break;
            case "close":
                using (var cross = Art.Paint.Stroke(SKColors.White, 14))
                {
                    canvas.DrawLine(18, 18, 82, 82, cross);
                    canvas.DrawLine(82, 18, 18, 82, cross);
                }

                break;
            case "share":
                canvas.DrawLine(28, 50, 72, 22, line);
                canvas.DrawLine(28, 50, 72, 78, line);
                // The discs are drawn over the line ends, which hides where the two lines start
                // and stop.
                canvas.DrawCircle(26, 50, 14, fill);
                canvas.DrawCircle(74, 22, 14, fill);
                canvas.DrawCircle(74, 78, 14, fill);
                break;
            case "lock":
                canvas.DrawArc(new SKRect(28, 10, 72, 56), 180, 180, false, line);
                // The shackle's half circle ends at y = 33, and these straight legs carry it on to
                // y = 46, inside the body that begins at y = 42.
                canvas.DrawLine(28, 33, 28, 46, line);
                canvas.DrawLine(72, 33, 72, 46, line);
                canvas.DrawRoundRect(new SKRect(16, 42, 84, 92), 10, 10, fill);
                using (var hole = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear })
                {
                    // A round hole and a slot below it, starting at the circle's centre, erase a
                    // keyhole from the body.
                    canvas.DrawCircle(50, 62, 7, hole);
                    canvas.DrawRect(new SKRect(47, 62, 53, 78), hole);
                }

                break;
            case "crown":
                using (var crown = new SKPath())
                {
                    crown.MoveTo(10, 78);
                    crown.LineTo(6, 28);
                    crown.LineTo(30, 50);
                    crown.LineTo(50, 16);
                    crown.LineTo(70, 50);
                    crown.LineTo(94, 28);
                    crown.LineTo(90, 78);
                    crown.Close();
                    canvas.DrawPath(crown, fill);
                }

                canvas.DrawRoundRect(new SKRect(10, 82, 90, 92), 3, 3, fill);
                break;
            case "tasks":
                using (var board = Art.Paint.Stroke(SKColors.White, 7))
                {
                    canvas.DrawRoundRect(new SKRect(18, 12, 82, 92), 8, 8, board);
                }

                canvas.DrawRoundRect(new SKRect(36, 4, 64, 18), 4, 4, fill);
                using (var tick = Art.Paint.Stroke(SKColors.White, 7))
                {
                    // Each row is placed by its y: a tick that dips to y + 6 and rises to y - 4,
                    // and a text line beside it at y + 1.
                    foreach (var y in new[] { 36f, 56f, 76f })
                    {
                        canvas.DrawLine(30, y, 36, y + 6, tick);
                        canvas.DrawLine(36, y + 6, 44, y - 4, tick);
                        canvas.DrawLine(52, y + 1, 72, y + 1, tick);
                    }
                }

                break;
            case "wheel":
                using (var ring = Art.Paint.Stroke(SKColors.White, 8))
                {
                    canvas.DrawCircle(50, 52, 38, ring);
                }

                for (var i = 0; i < 4; i++)
                {
                    canvas.Save();
                    // Four bars through the centre give eight spokes. The extra 22.5 degrees keeps
                    // a spoke from standing upright under the pointer.
                    canvas.RotateDegrees(i * 45 + 22.5f, 50, 52);
                    canvas.DrawRect(new SKRect(47, 16, 53, 88), fill);
                    canvas.Restore();
                }

                canvas.DrawCircle(50, 52, 9, fill);
                using (var pointer = new SKPath())
                {
                    pointer.MoveTo(40, 0);
                    pointer.LineTo(60, 0);
                    pointer.LineTo(50, 16);
                    pointer.Close();
                    canvas.DrawPath(pointer, fill);
                }

                break;
            case "shop":
                canvas.DrawRoundRect(new SKRect(14, 34, 86, 92), 8, 8, fill);
                using (var handle = Art.Paint.Stroke(SKColors.White, 7))
                {
                    canvas.DrawArc(new SKRect(32, 8, 68, 52), 180, 180, false, handle);
                }

                using (var hole = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear })
                {
                    // The two holes for the handle are erased from the bag, so this must follow
                    // the filled body.
                    canvas.DrawCircle(36, 48, 5, hole);
                    canvas.DrawCircle(64, 48, 5, hole);
                }

                break;
            // Draws the clock for "timer": the dial, the button and its stem on top, and two hands
            // that start at the dial's centre.
            default:
                using (var ring = Art.Paint.Stroke(SKColors.White, 8))
                {
                    canvas.DrawCircle(50, 56, 34, ring);
                }

                canvas.DrawRoundRect(new SKRect(42, 4, 58, 14), 3, 3, fill);
                canvas.DrawRect(new SKRect(46, 12, 54, 22), fill);
                using (var hands = Art.Paint.Stroke(SKColors.White, 7))
                {
                    canvas.DrawLine(50, 56, 50, 34, hands);
                    canvas.DrawLine(50, 56, 66, 64, hands);
                }

                break;
        }
    }
}
