/*
 * Draws round chat faces, chosen by index, in the 100-unit space that ShapePainter.Paint sets up.
 * Paint picks the head colours and then layers the picture from back to front: horns for index 13,
 * the head, and the features on top. PaintFeatures holds one case per face and shares the Eyes and
 * OpenMouth helpers between several of them. An index without its own case still gives a picture,
 * through the default branch.
 */
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>Paints the chat emoji faces; their index is the emoji id the table sends.</summary>
internal static class EmojiPainter
{
    /// <summary>
    /// Valid ids run from 0 to 15. PaintFeatures has cases for 0 to 14 and draws 15 in its default
    /// branch, so a new face needs a case of its own as well as a higher count.
    /// </summary>
    public const int Count = 16;

    private static readonly SKColor s_ink = new(0x4A, 0x2A, 0x10);
    private static readonly SKColor s_yellow = new(0xFF, 0xD4, 0x3B);
    private static readonly SKColor s_yellowLight = new(0xFF, 0xEE, 0x9A);
    private static readonly SKColor s_orange = new(0xF5, 0xA0, 0x1A);
    private static readonly SKColor s_tear = new(0x4F, 0xB3, 0xF0);
    private static readonly SKColor s_heartRed = new(0xE8, 0x2C, 0x4A);

    public static SKBitmap Paint(int index, int size) => ShapePainter.Paint(size, canvas =>
    {
        // Index 5 gets a red head and 13 a purple one; the other faces share the yellow pair,
        // which PaintHead recognises by its light colour.
        var (light, dark) = index switch
        {
            5 => (new SKColor(0xFF, 0x9A, 0x7A), new SKColor(0xE0, 0x3A, 0x2A)),
            13 => (new SKColor(0xC9, 0x8B, 0xF0), new SKColor(0x8A, 0x3F, 0xC0)),
            _ => (s_yellowLight, s_orange),
        };
        // The horns go down before the head so that the head covers their lower ends and they seem
        // to grow from behind it.
        if (index == 13)
        {
            PaintHorns(canvas);
        }

        PaintHead(canvas, light, dark);
        PaintFeatures(canvas, index);
    });

    private static void PaintHead(SKCanvas canvas, SKColor light, SKColor dark)
    {
        // The class name is qualified as Art.Paint because plain Paint means this class's own
        // method here. The shadow circle sits 3 units lower than the face, so it shows mainly
        // below it.
        using var shadow = Art.Paint.Shadow(2.5f, 70);
        canvas.DrawCircle(50, 53, 44, shadow);
        // The gradient starts up and to the left of the middle, which makes the head look lit from
        // there. Yellow heads pass through s_yellow at 45 percent of the radius; for other heads
        // the middle stop repeats the light colour, so that inner part stays flat and the
        // darkening begins after it.
        using var face = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(40, 34), 62, [light, light == s_yellowLight ? s_yellow : light, dark], [0, 0.45f, 1], SKShaderTileMode.Clamp),
        };
        canvas.DrawCircle(50, 50, 44, face);
        using var rim = Art.Paint.Stroke(new SKColor(0, 0, 0, 40), 2);
        canvas.DrawCircle(50, 50, 44, rim);
    }

    private static void PaintHorns(SKCanvas canvas)
    {
        using var horn = Art.Paint.Fill(new SKColor(0x6A, 0x2A, 0x9A));
        // The side factor mirrors one outline about x = 50: the horn starts at x = 32 for -1 and
        // at x = 68 for 1.
        foreach (var side in new[] { -1f, 1f })
        {
            using var path = new SKPath();
            path.MoveTo(50 + side * 18, 14);
            path.QuadTo(50 + side * 38, 6, 50 + side * 40, -2 + 10);
            path.QuadTo(50 + side * 40, 22, 50 + side * 30, 26);
            path.Close();
            canvas.DrawPath(path, horn);
        }
    }

    private static void PaintFeatures(SKCanvas canvas, int index)
    {
        using var ink = Art.Paint.Fill(s_ink);
        using var line = Art.Paint.Stroke(s_ink, 4);
        using var white = Art.Paint.Fill(SKColors.White);
        using var red = Art.Paint.Fill(s_heartRed);
        using var tear = Art.Paint.Fill(s_tear);
        // Arc angles start at the right and run clockwise, as y grows downwards. A start of 20
        // with a sweep of 140 therefore traces the bottom of its box, a smile or a lowered eyelid,
        // while 200 with 140 traces the top, a frown or an eye squeezed shut by laughing.
        switch (index)
        {
            case 0:
                Eyes(canvas, ink);
                canvas.DrawArc(new SKRect(30, 40, 70, 72), 20, 140, false, line);
                break;
            case 1:
                canvas.DrawArc(new SKRect(26, 34, 44, 48), 200, 140, false, line);
                canvas.DrawArc(new SKRect(56, 34, 74, 48), 200, 140, false, line);
                OpenMouth(canvas, ink, red, 52);
                canvas.DrawOval(new SKPoint(22, 52), new SKSize(6, 10), tear);
                canvas.DrawOval(new SKPoint(78, 52), new SKSize(6, 10), tear);
                break;
            case 2:
                // One open eye and one arc make a wink, so the shared Eyes helper, which draws a
                // pair, does not fit here.
                canvas.DrawOval(new SKPoint(37, 40), new SKSize(5, 7), ink);
                canvas.DrawArc(new SKRect(54, 36, 70, 46), 200, 140, false, line);
                canvas.DrawArc(new SKRect(32, 46, 68, 72), 20, 140, false, line);
                break;
            case 3:
                foreach (var x in new[] { 35f, 65f })
                {
                    using var heart = Art.Paint.Heart(new SKPoint(x, 40), 10);
                    canvas.DrawPath(heart, red);
                }

                canvas.DrawArc(new SKRect(30, 44, 70, 74), 20, 140, false, line);
                break;
            case 4:
                using (var glasses = Art.Paint.Fill(new SKColor(0x1A, 0x1A, 0x22)))
                {
                    canvas.DrawRoundRect(new SKRect(20, 32, 46, 50), 6, 6, glasses);
                    canvas.DrawRoundRect(new SKRect(54, 32, 80, 50), 6, 6, glasses);
                    // The bridge runs from 44 to 56 and so overlaps each lens by 2 units, leaving
                    // no gap between them.
                    canvas.DrawRect(new SKRect(44, 36, 56, 40), glasses);
                }

                canvas.DrawArc(new SKRect(36, 50, 70, 72), 20, 120, false, line);
                break;
            case 5:
                canvas.DrawLine(26, 30, 44, 38, line);
                canvas.DrawLine(74, 30, 56, 38, line);
                // The eyes sit 4 units lower than the default to make room for the brows, whose
                // inner ends come down to y = 38.
                Eyes(canvas, ink, 44);
                canvas.DrawArc(new SKRect(34, 62, 66, 80), 200, 140, false, line);
                break;
            case 6:
                canvas.DrawArc(new SKRect(28, 38, 44, 48), 20, 140, false, line);
                canvas.DrawArc(new SKRect(56, 38, 72, 48), 20, 140, false, line);
                canvas.DrawArc(new SKRect(36, 62, 64, 78), 200, 140, false, line);
                canvas.DrawRoundRect(new SKRect(30, 48, 38, 84), 4, 4, tear);
                canvas.DrawRoundRect(new SKRect(62, 48, 70, 84), 4, 4, tear);
                break;
            case 7:
                foreach (var x in new[] { 36f, 64f })
                {
                    // The white must come before the smaller ink pupil, which would otherwise be
                    // hidden under it.
                    canvas.DrawCircle(x, 40, 9, white);
                    canvas.DrawCircle(x, 40, 4.5f, ink);
                }

                canvas.DrawOval(new SKPoint(50, 66), new SKSize(8, 10), ink);
                break;
            case 8:
                Eyes(canvas, ink);
                using (var lips = Art.Paint.Stroke(s_ink, 3.5f))
                {
                    // Two right-hand half ovals, meeting at (50, 62), form the puckered lips, much
                    // like a figure 3.
                    canvas.DrawArc(new SKRect(44, 54, 56, 62), 270, 180, false, lips);
                    canvas.DrawArc(new SKRect(44, 62, 56, 70), 270, 180, false, lips);
                }

                using (var heart = Art.Paint.Heart(new SKPoint(74, 66), 7))
                {
                    canvas.DrawPath(heart, red);
                }

                break;
            case 9:
                Eyes(canvas, ink);
                canvas.DrawLine(34, 60, 66, 60, line);
                // The tongue is painted after the mouth line, so it covers the part of the line
                // that it hangs from.
                using (var tongue = Art.Paint.Fill(new SKColor(0xF0, 0x6A, 0x8A)))
                {
                    canvas.DrawRoundRect(new SKRect(44, 60, 60, 78), 8, 8, tongue);
                }

                break;
            case 10:
                canvas.DrawLine(28, 44, 44, 44, line);
                canvas.DrawLine(56, 44, 72, 44, line);
                canvas.DrawOval(new SKPoint(50, 66), new SKSize(6, 4), ink);
                using (var z = Art.Paint.Stroke(new SKColor(0x3A, 0x6F, 0xD8), 3.5f))
                {
                    // Three strokes, top, diagonal and bottom, spell a letter Z beside the closed
                    // eyes.
                    canvas.DrawLine(66, 10, 78, 10, z);
                    canvas.DrawLine(78, 10, 66, 22, z);
                    canvas.DrawLine(66, 22, 78, 22, z);
                }

                break;
            case 11:
                canvas.DrawLine(28, 28, 42, 32, line);
                canvas.DrawLine(58, 26, 72, 24, line);
                Eyes(canvas, ink);
                canvas.DrawLine(38, 64, 62, 60, line);
                break;
            case 12:
                using (var hat = Art.Paint.Fill(new SKColor(0x4C, 0x8D, 0xF6)))
                using (var path = new SKPath())
                {
                    path.MoveTo(30, 16);
                    path.LineTo(56, 2);
                    path.LineTo(52, 28);
                    path.Close();
                    canvas.DrawPath(path, hat);
                }

                Eyes(canvas, ink);
                OpenMouth(canvas, ink, red, 52);
                break;
            case 13:
                canvas.DrawLine(28, 32, 44, 40, line);
                canvas.DrawLine(72, 32, 56, 40, line);
                Eyes(canvas, ink, 45);
                canvas.DrawArc(new SKRect(30, 44, 70, 74), 20, 140, false, line);
                break;
            case 14:
                Eyes(canvas, ink);
                using (var sweat = Art.Paint.Fill(s_tear))
                {
                    canvas.DrawOval(new SKPoint(76, 30), new SKSize(5, 8), sweat);
                }

                // Four short strokes between y = 60 and y = 64 join end to end into a wavy mouth.
                canvas.DrawLine(36, 64, 44, 60, line);
                canvas.DrawLine(44, 60, 50, 64, line);
                canvas.DrawLine(50, 64, 56, 60, line);
                canvas.DrawLine(56, 60, 64, 64, line);
                break;
            default:
                using (var gold = Art.Paint.Fill(new SKColor(0xFF, 0xB3, 0x00)))
                {
                    foreach (var x in new[] { 35f, 65f })
                    {
                        using var star = Art.Paint.Star(new SKPoint(x, 40), 12, 5);
                        canvas.DrawPath(star, gold);
                        canvas.DrawPath(star, ink);
                    }
                }

                OpenMouth(canvas, ink, red, 54);
                break;
        }
    }

    /// <summary>
    /// The two eyes lie 13 units either side of the centre line, with radii of 5 by 7. Faces with
    /// slanted brows pass a larger y.
    /// </summary>
    private static void Eyes(SKCanvas canvas, SKPaint ink, float y = 40)
    {
        canvas.DrawOval(new SKPoint(37, y), new SKSize(5, 7), ink);
        canvas.DrawOval(new SKPoint(63, y), new SKSize(5, 7), ink);
    }

    private static void OpenMouth(SKCanvas canvas, SKPaint ink, SKPaint tongue, float top)
    {
        using var mouth = new SKPath();
        mouth.MoveTo(28, top);
        // The curve reaches only half way to its control point, so the mouth is 19 units deep at
        // its middle.
        mouth.QuadTo(50, top + 38, 72, top);
        mouth.Close();
        canvas.DrawPath(mouth, ink);
        canvas.Save();
        // The tongue spans top + 14 to top + 30 and would hang out of the mouth, so it is clipped
        // to the mouth outline; with top = 52 it shows from 66 down to 71. Restore lifts the clip
        // again, otherwise later drawing on this canvas would be cut off too.
        canvas.ClipPath(mouth, antialias: true);
        canvas.DrawOval(new SKPoint(50, top + 22), new SKSize(12, 8), tongue);
        canvas.Restore();
    }
}
