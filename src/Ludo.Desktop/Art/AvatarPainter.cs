/*
 * Draws a head-and-shoulders portrait from a row of five choices: background, skin, hair, shirt
 * and hair length. Paint looks up the row by index and paints from back to front inside a circular
 * clip, so the order of the draw calls decides what hides what. Coordinates are laid out on a
 * square of 100 by 100 with its centre at 50, 50.
 */
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>Paints the round profile pictures offered to players without one of their own.</summary>
internal static class AvatarPainter
{
    /// <summary>
    /// Must equal the number of rows in s_people: the catalogue registers indices 0 to Count - 1,
    /// and an index past the table throws when painted.
    /// </summary>
    public const int Count = 8;

    private static readonly (SKColor Background, SKColor Skin, SKColor Hair, SKColor Shirt, bool LongHair)[] s_people =
    [
        (new SKColor(0x7E, 0xC8, 0xE3), new SKColor(0xF1, 0xC2, 0x9B), new SKColor(0x3B, 0x27, 0x1A), new SKColor(0xE2, 0x3D, 0x37), false),
        (new SKColor(0xF7, 0xB2, 0xC4), new SKColor(0xC6, 0x8B, 0x62), new SKColor(0x1E, 0x14, 0x10), new SKColor(0x2E, 0xA8, 0x4F), true),
        (new SKColor(0xB9, 0xE0, 0x8F), new SKColor(0x8D, 0x5A, 0x3B), new SKColor(0x12, 0x0C, 0x08), new SKColor(0x2B, 0x7C, 0xD8), false),
        (new SKColor(0xFF, 0xD9, 0x7A), new SKColor(0xF5, 0xD0, 0xB0), new SKColor(0xB8, 0x6B, 0x2E), new SKColor(0x8A, 0x3F, 0xC0), true),
        (new SKColor(0xC7, 0xB8, 0xF0), new SKColor(0xE0, 0xAC, 0x82), new SKColor(0x55, 0x3A, 0x22), new SKColor(0xF7, 0xC2, 0x1B), false),
        (new SKColor(0x9F, 0xD8, 0xD0), new SKColor(0xA8, 0x72, 0x4E), new SKColor(0x2A, 0x1A, 0x12), new SKColor(0xE8, 0x6A, 0x1E), true),
        (new SKColor(0xF5, 0xC0, 0x9A), new SKColor(0xF6, 0xD5, 0xBC), new SKColor(0x8A, 0x8A, 0x92), new SKColor(0x33, 0x4E, 0x7A), false),
        (new SKColor(0xA8, 0xC8, 0xF8), new SKColor(0x6E, 0x45, 0x2C), new SKColor(0x0E, 0x0A, 0x06), new SKColor(0xD8, 0x3A, 0x7A), true),
    ];

    public static SKBitmap Paint(int index, int size) => ShapePainter.Paint(size, canvas =>
    {
        var person = s_people[index];
        using var clip = new SKPath();
        clip.AddCircle(50, 50, 48);
        // The clip holds for everything drawn below. The shirt oval reaches down to y 126 and
        // relies on it to be cut to the round edge.
        canvas.ClipPath(clip, antialias: true);
        using var background = Art.Paint.VerticalGradient(new SKRect(0, 0, 100, 100), Art.Paint.Mix(person.Background, SKColors.White, 0.3f), person.Background);
        canvas.DrawRect(new SKRect(0, 0, 100, 100), background);

        using var hair = Art.Paint.Fill(person.Hair);
        // Long hair goes down before the face. It spans x 26 to 74 and the face 30 to 70, so a
        // strip of 4 units stays visible on either side.
        if (person.LongHair)
        {
            canvas.DrawRoundRect(new SKRect(26, 24, 74, 78), 20, 20, hair);
        }

        using var shirt = Art.Paint.Fill(person.Shirt);
        canvas.DrawOval(new SKPoint(50, 100), new SKSize(38, 26), shirt);
        using var skin = Art.Paint.Fill(person.Skin);
        canvas.DrawRect(new SKRect(44, 60, 56, 78), skin);
        canvas.DrawOval(new SKPoint(50, 46), new SKSize(20, 23), skin);
        // Angles run clockwise from the right, so 180 plus 180 is the upper half: a cap from y 20
        // down to 39, clear of the eyes at 48.
        canvas.DrawArc(new SKRect(29, 20, 71, 58), 180, 180, true, hair);

        using var ink = Art.Paint.Fill(new SKColor(0x2A, 0x1C, 0x14));
        canvas.DrawCircle(43, 48, 2.6f, ink);
        canvas.DrawCircle(57, 48, 2.6f, ink);
        using var smile = Art.Paint.Stroke(new SKColor(0x7A, 0x3A, 0x2A), 2.4f);
        canvas.DrawArc(new SKRect(43, 50, 57, 61), 20, 140, false, smile);
    });
}
