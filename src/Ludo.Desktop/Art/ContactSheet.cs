using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>Paints every sprite of the catalogue onto one sheet, for reviewing the art without a window.</summary>
internal static class ContactSheet
{
    private const int Cell = 132;
    private const int Columns = 16;

    public static SKBitmap Paint(ArtCatalogue catalogue)
    {
        var names = catalogue.Names.Where(n => n != "board").ToList();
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

        for (var i = 0; i < names.Count; i++)
        {
            using var art = catalogue.Paint(names[i])!;
            var cell = SKRect.Create(i % Columns * Cell + 2, boardSize + i / Columns * Cell + 2, Cell - 4, Cell - 4);
            var scale = Math.Min(cell.Width / art.Bitmap.Width, cell.Height / art.Bitmap.Height);
            scale = Math.Min(scale, 1);
            var size = new SKSize(art.Bitmap.Width * scale, art.Bitmap.Height * scale);
            var rect = SKRect.Create(cell.MidX - size.Width / 2, cell.MidY - size.Height / 2, size.Width, size.Height);
            using var image = SKImage.FromBitmap(art.Bitmap);
            canvas.DrawImage(image, rect, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }

        return bitmap;
    }
}
