/*
 * Composes one review bitmap: the board large at the top left, sample text to its right, and the
 * remaining sprites in a grid of 16 columns below. Paint takes names and art from the catalogue
 * and sends each sample through the layouter and then the rasterizer. Sprites are painted one at a
 * time and disposed once drawn, so the full set is never held at once.
 */
using Ludo.Desktop.Text;
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>Paints every sprite of the catalogue onto one sheet, for reviewing the art without a window.</summary>
internal static class ContactSheet
{
    private const int Cell = 132;
    private const int Columns = 16;

    /// <summary>Lines in each of the game's languages, with tags, shown beside the board to review shaping.</summary>
    private static readonly string[] s_samples =
    [
        "Ludo <b>bold</b> <color=#FFD54A>gold</color> <size=20>small</size> <sprite=3> <unknown> tag",
        "<font=hindi>नमस्ते, क्या आप खेलना चाहेंगे? क्षत्रिय श्रृंखला",
        "<font=marathi>खेळ सुरू होईल काही सेकंदात. द्वार",
        "<font=gujarati>નમસ્તે, રમત શરૂ થશે. ક્ષત્રિય",
        "Mixed: Hello नमस्ते ગુજરાતી 123",
    ];

    public static SKBitmap Paint(ArtCatalogue catalogue, TextLayouter text)
    {
        var names = catalogue.Names.Where(n => n != "board").ToList();
        // Rounds up, so a partly filled last row still gets its space: 17 names need 2 rows.
        var rows = (names.Count + Columns - 1) / Columns;
        var boardSize = Cell * 6;
        var bitmap = Art.Paint.NewBitmap(Columns * Cell, boardSize + rows * Cell);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0x3C, 0x46, 0x5A));
        using (var board = catalogue.Paint("board"))
        {
            using var image = SKImage.FromBitmap(board!.Bitmap);
            canvas.DrawImage(image, SKRect.Create(0, 0, boardSize, boardSize), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }

        var y = 20f;
        foreach (var sample in s_samples)
        {
            var layout = text.Layout(sample, new TextRequest("default", 40, SKColors.White, 0, TextAlignment.Left, 1));
            // Sprite tags in the text resolve to emoji by index; a number the catalogue lacks
            // yields null instead of a bitmap.
            using var rendered = TextRasterizer.Render(layout, index => catalogue.Paint($"emoji/{index}")?.Bitmap);
            canvas.DrawBitmap(rendered, boardSize + 20, y);
            y += layout.Height + 20;
        }

        for (var i = 0; i < names.Count; i++)
        {
            using var art = catalogue.Paint(names[i])!;
            // The remainder picks the column and the quotient the row. Sprite 18 lands in column
            // 2, row 1, at x 266 and y 926, with a margin of 2 pixels in its cell.
            var cell = SKRect.Create(i % Columns * Cell + 2, boardSize + i / Columns * Cell + 2, Cell - 4, Cell - 4);
            var scale = Math.Min(cell.Width / art.Bitmap.Width, cell.Height / art.Bitmap.Height);
            // Art is shrunk but never enlarged: the 512-pixel wheel scales by 0.25 to fit 128,
            // while a 96-pixel icon keeps its size and is centred.
            scale = Math.Min(scale, 1);
            var size = new SKSize(art.Bitmap.Width * scale, art.Bitmap.Height * scale);
            var rect = SKRect.Create(cell.MidX - size.Width / 2, cell.MidY - size.Height / 2, size.Width, size.Height);
            using var image = SKImage.FromBitmap(art.Bitmap);
            canvas.DrawImage(image, rect, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }

        return bitmap;
    }
}
