/*
 * Draws the headwear for a named character straight onto a canvas that the caller has already
 * scaled to 100 units and painted the token on. Paint picks the case by name and mostly fills a
 * shape first and then strokes its dark outline, so the edge stays visible. It leaves the canvas's
 * transform and clip as they were, and Triangle builds the two halves of the bow.
 */
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>
/// What sets the shop's characters apart: something on or about the token's head, painted over the plain
/// token in the painter's 100-unit box (the head is the circle of radius 19 about (50, 35)).
/// </summary>
internal static class TokenHeadwear
{
    /// <summary>The characters with headwear, by the name their frames are filed under.</summary>
    public static readonly IReadOnlyList<string> Characters = ["girl", "king", "queen", "robot", "pirate"];

    private static readonly SKColor s_ink = new(0x26, 0x22, 0x30);
    private static readonly SKColor s_gold = new(0xFF, 0xC8, 0x2E);
    private static readonly SKColor s_pink = new(0xFF, 0x5C, 0xA8);

    /// <summary>
    /// The name must match a case exactly, in lower case; any other name draws nothing and leaves
    /// the token plain. A new character needs both a case here and an entry in Characters.
    /// </summary>
    public static void Paint(SKCanvas canvas, string character)
    {
        using var outline = Art.Paint.Stroke(s_ink, 2);
        switch (character)
        {
            case "girl":
                using (var bow = Art.Paint.Fill(s_pink))
                using (var left = Triangle(62, 18, 52, 10, 54, 26))
                using (var right = Triangle(62, 18, 72, 10, 70, 26))
                {
                    canvas.DrawPath(left, bow);
                    canvas.DrawPath(left, outline);
                    canvas.DrawPath(right, bow);
                    canvas.DrawPath(right, outline);
                    canvas.DrawCircle(62, 18, 3.5f, bow);
                    canvas.DrawCircle(62, 18, 3.5f, outline);
                }

                break;
            case "king":
                using (var gold = Art.Paint.Fill(s_gold))
                using (var crown = new SKPath())
                {
                    // The base lies at y = 20, 4 units below the top of the head at y = 16, so the
                    // crown sits on the head without a gap.
                    crown.MoveTo(34, 20);
                    crown.LineTo(32, 2);
                    crown.LineTo(41, 11);
                    crown.LineTo(50, 0);
                    crown.LineTo(59, 11);
                    crown.LineTo(68, 2);
                    crown.LineTo(66, 20);
                    crown.Close();
                    canvas.DrawPath(crown, gold);
                    canvas.DrawPath(crown, outline);
                    using var gem = Art.Paint.Fill(new SKColor(0xE0, 0x2A, 0x3A));
                    canvas.DrawCircle(50, 14, 3, gem);
                }

                break;
            case "queen":
                using (var gold = Art.Paint.Fill(s_gold))
                using (var tiara = new SKPath())
                {
                    tiara.MoveTo(36, 19);
                    // Two curves between the same ends form a crescent. Their middles lie at y =
                    // 11.5 and y = 15.5, so the band is 4 units thick there and narrows to points
                    // at the sides.
                    tiara.QuadTo(50, 4, 64, 19);
                    tiara.QuadTo(50, 12, 36, 19);
                    tiara.Close();
                    canvas.DrawPath(tiara, gold);
                    canvas.DrawPath(tiara, outline);
                    using var gem = Art.Paint.Fill(s_pink);
                    canvas.DrawCircle(50, 9, 4, gem);
                    canvas.DrawCircle(50, 9, 4, outline);
                }

                break;
            case "robot":
                using (var metal = Art.Paint.Fill(new SKColor(0xB8, 0xC0, 0xCC)))
                using (var rod = Art.Paint.Stroke(s_ink, 2.5f))
                {
                    // The aerial starts at the top of the head, and the bulb is painted over its
                    // upper end.
                    canvas.DrawLine(50, 16, 50, 4, rod);
                    using var bulb = Art.Paint.Fill(new SKColor(0xFF, 0x3B, 0x30));
                    canvas.DrawCircle(50, 4, 4, bulb);
                    canvas.DrawCircle(50, 4, 4, outline);
                    // The head's sides are at x = 31 and x = 69, so bolts 8 wide centred on 29 and
                    // 71 straddle its edge; from y = 29 to 41 they are level with its centre.
                    foreach (var x in new[] { 29f, 71f })
                    {
                        var bolt = SKRect.Create(x - 4, 29, 8, 12);
                        canvas.DrawRoundRect(bolt, 2, 2, metal);
                        canvas.DrawRoundRect(bolt, 2, 2, outline);
                    }
                }

                break;
            case "pirate":
                using (var black = Art.Paint.Fill(new SKColor(0x22, 0x20, 0x28)))
                using (var hat = new SKPath())
                {
                    hat.MoveTo(26, 22);
                    // The control point above the box does not put the hat there: the curve's
                    // middle is at y = 8, and the lower edge's at y = 18.
                    hat.QuadTo(50, -6, 74, 22);
                    hat.QuadTo(50, 14, 26, 22);
                    hat.Close();
                    canvas.DrawPath(hat, black);
                    using var white = Art.Paint.Fill(SKColors.White);
                    canvas.DrawCircle(50, 11, 3.5f, white);
                    using var strap = Art.Paint.Stroke(new SKColor(0x22, 0x20, 0x28), 2);
                    canvas.DrawLine(36, 24, 66, 40, strap);
                    // The eye patch comes after the strap and covers the stretch that passes
                    // behind it.
                    canvas.DrawOval(new SKPoint(57, 33), new SKSize(6, 5), black);
                }

                break;
        }
    }

    /// <summary>
    /// The path is closed so that the outline runs along all three sides; the caller disposes it.
    /// </summary>
    private static SKPath Triangle(float x1, float y1, float x2, float y2, float x3, float y3)
    {
        var path = new SKPath();
        path.MoveTo(x1, y1);
        path.LineTo(x2, y2);
        path.LineTo(x3, y3);
        path.Close();
        return path;
    }
}
