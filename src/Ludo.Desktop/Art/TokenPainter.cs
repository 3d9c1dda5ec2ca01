/*
 * Draws a ludo token for one pose into a new square bitmap that the caller receives and owns.
 * Paint scales the canvas so that the helpers can work in a 100-unit box whatever the pixel size.
 * The ground shadow and glow go down first, untransformed; then the pose's tilt, lift and squash
 * are put on the canvas and the figure is painted back to front, headwear last. The transform is
 * dropped before the dizzy stars and sparkles, which therefore stay upright. The helpers share no
 * state but the canvas and the ink colour, so their order of calls decides what covers what.
 */
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>Paints a token as a small pawn-shaped character in its seat colour.</summary>
internal static class TokenPainter
{
    private static readonly SKColor s_ink = new(0x26, 0x22, 0x30);

    /// <summary>Paints the token; <paramref name="character"/> names a shop character's headwear (none for the plain token).</summary>
    public static SKBitmap Paint(SeatColour colour, TokenPose pose, int size, string? character = null)
    {
        var bitmap = Art.Paint.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        canvas.Scale(size / 100f);
        PaintShadowAndGlow(canvas, pose);

        canvas.Save();
        // A knocked token rolls about its middle (50, 62) and stays inside the box; the others
        // sway about the ground point (50, 92), which keeps their feet planted.
        if (pose.TiltAboutCentre)
        {
            canvas.RotateDegrees(pose.TiltDegrees, 50, 62);
        }
        else
        {
            canvas.RotateDegrees(pose.TiltDegrees, 50, 92);
        }

        // Canvas transforms act on the drawing in reverse order of these calls: squash about the
        // feet, then lift, then tilt. Lift therefore runs along the tilted body's own axis. With a
        // tilt of -78 degrees, a Lift of -8 shifts the figure about 8 units to the right rather
        // than down, which brings the toppled head to about x = 31.
        canvas.Translate(0, -pose.Lift);
        canvas.Scale(pose.SquashX, pose.SquashY, 50, 92);
        PaintFeet(canvas, colour, pose);
        PaintBody(canvas, colour);
        PaintArms(canvas, colour, pose);
        PaintHead(canvas, colour);
        PaintFace(canvas, pose.Face);
        if (character is not null)
        {
            TokenHeadwear.Paint(canvas, character);
        }

        canvas.Restore();

        // Phase 0 is a real frame, so "off" is any negative phase.
        if (pose.DizzyPhase >= 0)
        {
            PaintDizzyStars(canvas, pose.DizzyPhase);
        }

        if (pose.SparklePhase >= 0)
        {
            PaintSparkles(canvas, pose.SparklePhase);
        }

        return bitmap;
    }

    private static void PaintShadowAndGlow(SKCanvas canvas, TokenPose pose)
    {
        if (pose.Glow > 0)
        {
            // Glow has to stay within 0 to 1: at 1 the alphas are 200 here and 230 for the ring,
            // and much higher values would no longer fit a byte.
            var alpha = (byte)(200 * pose.Glow);
            using var glow = Art.Paint.RadialGradient(new SKPoint(50, 60), 48, new SKColor(255, 250, 190, alpha), new SKColor(255, 240, 120, 0));
            canvas.DrawCircle(50, 60, 48, glow);
            using var ring = Art.Paint.Stroke(new SKColor(255, 255, 255, (byte)(230 * pose.Glow)), 3);
            canvas.DrawOval(new SKRect(22, 86, 78, 99), ring);
        }

        // The higher the token, the smaller and fainter its shadow: a Lift of 12 gives 0.6, and
        // from 15 up it stays at 0.5. A negative Lift would enlarge it, so it is capped at 1.1, as
        // for -8.
        var spread = Math.Clamp(1 - pose.Lift / 30f, 0.5f, 1.1f);
        using var shadow = Art.Paint.Shadow(2.5f, (byte)(80 * spread));
        canvas.DrawOval(new SKPoint(50, 93), new SKSize(24 * spread, 5 * spread), shadow);
    }

    private static void PaintFeet(SKCanvas canvas, SeatColour colour, TokenPose pose)
    {
        using var foot = Art.Paint.Fill(colour.Dark);
        using var outline = Art.Paint.Stroke(s_ink, 2);
        // The feet move in opposition, and just the one going right leaves the ground, by 0.4 of
        // its step. With a StepOffset of 7 the left foot moves to x = 39 and rises 2.8, while the
        // right one slides back to x = 45 at ground height.
        foreach (var (x, step) in new[] { (40f, pose.StepOffset), (60f, -pose.StepOffset) })
        {
            var rect = SKRect.Create(x - 8 + step, 86 - Math.Max(0, step) * 0.4f, 16, 9);
            canvas.DrawOval(rect, foot);
            canvas.DrawOval(rect, outline);
        }
    }

    private static void PaintBody(SKCanvas canvas, SeatColour colour)
    {
        // The outline mirrors itself about x = 50, so a change to one side needs the same on the
        // other. The hem's control point at y = 94 pulls the curve down to y = 88 in the middle.
        using var body = new SKPath();
        body.MoveTo(40, 52);
        body.CubicTo(36, 64, 27, 72, 25, 82);
        body.QuadTo(50, 94, 75, 82);
        body.CubicTo(73, 72, 64, 64, 60, 52);
        body.Close();
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(30, 52), new SKPoint(70, 90), [colour.Light, colour.Main, colour.Dark], [0, 0.45f, 1], SKShaderTileMode.Clamp),
        };
        canvas.DrawPath(body, fill);
        using var outline = Art.Paint.Stroke(s_ink, 2.6f);
        canvas.DrawPath(body, outline);

        using var collar = Art.Paint.Fill(colour.Dark);
        canvas.DrawOval(new SKPoint(50, 53), new SKSize(13, 4), collar);
        using var shine = Art.Paint.Stroke(new SKColor(255, 255, 255, 120), 3);
        // Skia's angles run clockwise from the right, so 150 plus a sweep of 60 follows the left
        // flank.
        canvas.DrawArc(new SKRect(31, 60, 55, 88), 150, 60, false, shine);
    }

    private static void PaintArms(SKCanvas canvas, SeatColour colour, TokenPose pose)
    {
        using var hand = Art.Paint.Fill(colour.Main);
        using var outline = Art.Paint.Stroke(s_ink, 2);
        // ArmsUp blends from hanging (0) to raised (1): the hands go from y = 70 to 36, level with
        // the head, and 4 units further out so that they clear it.
        var y = 70 - 34 * pose.ArmsUp;
        foreach (var x in new[] { 25f - 4 * pose.ArmsUp, 75f + 4 * pose.ArmsUp })
        {
            canvas.DrawCircle(x, y, 6, hand);
            canvas.DrawCircle(x, y, 6, outline);
        }
    }

    private static void PaintHead(SKCanvas canvas, SeatColour colour)
    {
        // The gradient's centre sits up and left of the head's centre, on the same side as the
        // shine below, so the light seems to come from there.
        using var head = Art.Paint.RadialGradient(new SKPoint(43, 28), 26, colour.Light, colour.Main);
        canvas.DrawCircle(50, 35, 19, head);
        using var outline = Art.Paint.Stroke(s_ink, 2.6f);
        canvas.DrawCircle(50, 35, 19, outline);
        using var shine = Art.Paint.Fill(new SKColor(255, 255, 255, 150));
        canvas.DrawOval(new SKPoint(42, 24), new SKSize(6, 3.5f), shine);
    }

    private static void PaintFace(SKCanvas canvas, TokenFace face)
    {
        using var white = Art.Paint.Fill(SKColors.White);
        using var ink = Art.Paint.Fill(s_ink);
        using var line = Art.Paint.Stroke(s_ink, 2.4f);
        switch (face)
        {
            case TokenFace.Happy:
                // From 200 degrees, a sweep of 140 passes over the top of the oval, giving closed,
                // arched eyes.
                canvas.DrawArc(new SKRect(38, 30, 47, 38), 200, 140, false, line);
                canvas.DrawArc(new SKRect(53, 30, 62, 38), 200, 140, false, line);
                using (var mouth = new SKPath())
                {
                    mouth.MoveTo(42, 41);
                    mouth.QuadTo(50, 52, 58, 41);
                    mouth.Close();
                    canvas.DrawPath(mouth, ink);
                }

                break;
            case TokenFace.Knocked:
                foreach (var x in new[] { 43f, 57f })
                {
                    canvas.DrawLine(x - 3.5f, 30, x + 3.5f, 37, line);
                    canvas.DrawLine(x + 3.5f, 30, x - 3.5f, 37, line);
                }

                canvas.DrawOval(new SKPoint(50, 45), new SKSize(3.5f, 2.5f), ink);
                break;
            // Smile and Eager share this face; the pupils alone differ, one unit above the eye's
            // centre for Eager and one below for Smile.
            default:
                foreach (var x in new[] { 43f, 57f })
                {
                    canvas.DrawOval(new SKPoint(x, 33), new SKSize(4.6f, 5.6f), white);
                    canvas.DrawOval(new SKPoint(x, 33), new SKSize(4.6f, 5.6f), line);
                    canvas.DrawCircle(x + 0.8f, face == TokenFace.Eager ? 32 : 34, 2.6f, ink);
                }

                canvas.DrawArc(new SKRect(43, 36, 57, 45), 20, 140, false, line);
                break;
        }
    }

    private static void PaintDizzyStars(SKCanvas canvas, float phase)
    {
        using var fill = Art.Paint.Fill(new SKColor(0xFF, 0xD5, 0x2E));
        using var outline = Art.Paint.Stroke(s_ink, 1.2f);
        for (var i = 0; i < 3; i++)
        {
            // The stars keep a third of a turn apart, and a phase running from 0 to 1 takes them
            // round once, so the loop closes without a jump. The orbit is flattened, 16 by 6, and
            // centred above where the toppled head comes to lie.
            var angle = (phase + i / 3f) * MathF.Tau;
            var centre = new SKPoint(30 + 16 * MathF.Cos(angle), 36 + 6 * MathF.Sin(angle));
            using var star = Art.Paint.Star(centre, 6, 2.6f);
            canvas.DrawPath(star, fill);
            canvas.DrawPath(star, outline);
        }
    }

    private static void PaintSparkles(SKCanvas canvas, float phase)
    {
        using var fill = Art.Paint.Fill(new SKColor(0xFF, 0xE0, 0x4A));
        (float X, float Y, float Offset)[] spots = [(14, 22, 0), (86, 18, 0.3f), (12, 62, 0.6f), (88, 58, 0.8f)];
        foreach (var (x, y, offset) in spots)
        {
            // Size swings between 3 and 7, and each spot's offset shifts its swing so that they
            // don't twinkle together. At offset 0, phase 0 gives 5 and phase 0.25 gives 7.
            var size = 3 + 4 * (0.5f + 0.5f * MathF.Sin((phase + offset) * MathF.Tau));
            using var star = Art.Paint.Star(new SKPoint(x, y), size, size * 0.35f, 4);
            canvas.DrawPath(star, fill);
        }
    }
}
