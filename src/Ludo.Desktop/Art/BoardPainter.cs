/*
 * Paints the whole board in units of one cell, a fifteenth of the bitmap's side. Paint lays down
 * the white ground, then the four bases, the track lines, the coloured squares with their stars
 * and arrows, the centre and last the outer frame. Each layer covers part of the one before, so
 * the order matters. The s_quadrants table supplies the positions for each colour, and the helpers
 * turn column and row into pixels.
 */
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>
/// Paints the 15 x 15 cross board: green base top-left, yellow top-right, blue bottom-right, red bottom-left,
/// tokens entering clockwise from the square beside their base.
/// </summary>
internal static class BoardPainter
{
    /// <summary>
    /// Six cells of base, three of track and six of base again; the literals 6, 9 and 15 in the
    /// drawing code depend on this split.
    /// </summary>
    private const int Cells = 15;

    private static readonly SKColor s_gridLine = new(0x3A, 0x3A, 0x48);
    private static readonly SKColor s_trackWhite = new(0xFD, 0xFD, 0xFA);
    private static readonly SKColor s_starGrey = new(0xA0, 0xA4, 0xB0);

    /// <summary>Quadrant layout per colour: base corner (column, row), start square, star square, home column, entry arrow.</summary>
    private static readonly (SeatColour Colour, int BaseCol, int BaseRow, (int C, int R) Start, (int C, int R) Star, (int C, int R)[] HomeColumn, (int C, int R) Entry, float ArrowDegrees)[] s_quadrants =
    [
        (SeatColour.Green, 0, 0, (1, 6), (6, 2), Line(1, 7, 1, 0), (0, 7), 0),
        (SeatColour.Yellow, 9, 0, (8, 1), (12, 6), Line(7, 1, 0, 1), (7, 0), 90),
        (SeatColour.Blue, 9, 9, (13, 8), (8, 12), Line(13, 7, -1, 0), (14, 7), 180),
        (SeatColour.Red, 0, 9, (6, 13), (2, 8), Line(7, 13, 0, -1), (7, 14), 270),
    ];

    public static SKBitmap Paint(int size)
    {
        var bitmap = Art.Paint.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        // Kept as a float: 1024 / 15 is about 68.27, and whole cells of 68 would leave 4 pixels
        // over at the far edges.
        var cell = size / (float)Cells;
        // Ordinary track squares are never filled one by one; they are this ground colour showing
        // between the grid lines.
        canvas.Clear(s_trackWhite);

        foreach (var q in s_quadrants)
        {
            PaintBase(canvas, cell, q.Colour, q.BaseCol, q.BaseRow);
        }

        // The grid comes before the coloured squares, whose fill hides the inner half of the lines
        // around them; FillCell therefore strokes its own outline again.
        PaintTrackGrid(canvas, cell);
        foreach (var q in s_quadrants)
        {
            foreach (var (c, r) in q.HomeColumn)
            {
                FillCell(canvas, cell, c, r, q.Colour.Main);
            }

            FillCell(canvas, cell, q.Start.C, q.Start.R, q.Colour.Main);
            PaintStar(canvas, cell, q.Start.C, q.Start.R, SKColors.White);
            PaintStar(canvas, cell, q.Star.C, q.Star.R, s_starGrey);
            PaintArrow(canvas, cell, q.Entry.C, q.Entry.R, q.ArrowDegrees, q.Colour.Main);
        }

        PaintCentre(canvas, cell);
        using var frame = Art.Paint.Stroke(s_gridLine, cell * 0.08f);
        // The stroke is centred on the rectangle, so insetting by 0.04, half its width of 0.08,
        // keeps the full line inside the bitmap.
        canvas.DrawRect(new SKRect(0, 0, size, size).Inflated(-cell * 0.04f), frame);
        return bitmap;
    }

    /// <summary>
    /// Gives five cells from the first one onward in steps of (dc, dr). Line(13, 7, -1, 0) yields
    /// columns 13, 12, 11, 10 and 9 in row 7, stopping just short of the centre block, which starts
    /// at column 8.
    /// </summary>
    private static (int, int)[] Line(int c, int r, int dc, int dr) =>
        Enumerable.Range(0, 5).Select(i => (c + dc * i, r + dr * i)).ToArray();

    private static SKRect CellRect(float cell, int c, int r) => new(c * cell, r * cell, (c + 1) * cell, (r + 1) * cell);

    /// <summary>
    /// The column and row name the top-left cell of a block of 6 by 6 cells.
    /// </summary>
    private static void PaintBase(SKCanvas canvas, float cell, SeatColour colour, int col, int row)
    {
        var outer = new SKRect(col * cell, row * cell, (col + 6) * cell, (row + 6) * cell);
        using (var fill = Art.Paint.VerticalGradient(outer, colour.Main, Art.Paint.Mix(colour.Main, colour.Dark, 0.35f)))
        {
            canvas.DrawRect(outer, fill);
        }

        // Insets of 0.9 on each side of the 6-cell base leave a centred panel 4.2 cells wide.
        var inner = new SKRect((col + 0.9f) * cell, (row + 0.9f) * cell, (col + 5.1f) * cell, (row + 5.1f) * cell);
        using (var shadow = Art.Paint.Shadow(cell * 0.15f, 90))
        {
            canvas.DrawRoundRect(inner.Offsetted(0, cell * 0.08f), cell * 0.5f, cell * 0.5f, shadow);
        }

        using (var white = Art.Paint.Fill(SKColors.White))
        {
            canvas.DrawRoundRect(inner, cell * 0.5f, cell * 0.5f, white);
        }

        // Spot centres lie at 2 and 4 cells, one cell either side of the base's middle at 3.
        foreach (var (dc, dr) in new[] { (2f, 2f), (4f, 2f), (2f, 4f), (4f, 4f) })
        {
            var centre = new SKPoint((col + dc) * cell, (row + dr) * cell);
            using var ring = Art.Paint.Fill(colour.Dark);
            canvas.DrawCircle(centre, cell * 0.72f, ring);
            // The dark disc of radius 0.72 shows as a rim of 0.1 around this one. Moving the
            // gradient's centre up and left makes the spot look lit from there.
            using var spot = Art.Paint.RadialGradient(new SKPoint(centre.X - cell * 0.2f, centre.Y - cell * 0.2f), cell * 0.8f, colour.Light, colour.Main);
            canvas.DrawCircle(centre, cell * 0.62f, spot);
        }

        using var edge = Art.Paint.Stroke(s_gridLine, cell * 0.05f);
        canvas.DrawRect(outer, edge);
    }

    private static void PaintTrackGrid(SKCanvas canvas, float cell)
    {
        using var line = Art.Paint.Stroke(s_gridLine, cell * 0.035f);
        line.StrokeCap = SKStrokeCap.Butt;
        // Seven lines bound the six cells along each arm, hence the inclusive limit.
        for (var i = 0; i <= 6; i++)
        {
            // Rows of the left and right arms, then columns of the top and bottom arms.
            canvas.DrawLine(i * cell, 6 * cell, i * cell, 9 * cell, line);
            canvas.DrawLine((9 + i) * cell, 6 * cell, (9 + i) * cell, 9 * cell, line);
            canvas.DrawLine(6 * cell, i * cell, 9 * cell, i * cell, line);
            canvas.DrawLine(6 * cell, (9 + i) * cell, 9 * cell, (9 + i) * cell, line);
        }

        for (var k = 6; k <= 9; k++)
        {
            canvas.DrawLine(0, k * cell, 6 * cell, k * cell, line);
            canvas.DrawLine(9 * cell, k * cell, 15 * cell, k * cell, line);
            canvas.DrawLine(k * cell, 0, k * cell, 6 * cell, line);
            canvas.DrawLine(k * cell, 9 * cell, k * cell, 15 * cell, line);
        }
    }

    private static void FillCell(SKCanvas canvas, float cell, int c, int r, SKColor colour)
    {
        var rect = CellRect(cell, c, r);
        using var fill = Art.Paint.Fill(colour);
        canvas.DrawRect(rect, fill);
        using var line = Art.Paint.Stroke(s_gridLine, cell * 0.035f);
        line.StrokeCap = SKStrokeCap.Butt;
        canvas.DrawRect(rect, line);
    }

    private static void PaintStar(SKCanvas canvas, float cell, int c, int r, SKColor colour)
    {
        var rect = CellRect(cell, c, r);
        using var star = Art.Paint.Star(new SKPoint(rect.MidX, rect.MidY + cell * 0.03f), cell * 0.38f, cell * 0.16f);
        using var fill = Art.Paint.Fill(colour);
        canvas.DrawPath(star, fill);
        using var outline = Art.Paint.Stroke(new SKColor(0, 0, 0, 60), cell * 0.03f);
        canvas.DrawPath(star, outline);
    }

    /// <summary>
    /// The arrow is drawn once, pointing right around the origin, and then moved and turned into
    /// place. Skia turns clockwise for positive degrees, so yellow's 90 at the top edge points down
    /// into its home column and red's 270 at the bottom points up.
    /// </summary>
    private static void PaintArrow(SKCanvas canvas, float cell, int c, int r, float degrees, SKColor colour)
    {
        var rect = CellRect(cell, c, r);
        // Save and Restore undo the move and turn; otherwise later squares would be drawn
        // displaced and rotated.
        canvas.Save();
        canvas.Translate(rect.MidX, rect.MidY);
        canvas.RotateDegrees(degrees);
        using var path = new SKPath();
        path.MoveTo(cell * 0.34f, 0);
        path.LineTo(-cell * 0.06f, -cell * 0.3f);
        path.LineTo(-cell * 0.06f, -cell * 0.12f);
        path.LineTo(-cell * 0.34f, -cell * 0.12f);
        path.LineTo(-cell * 0.34f, cell * 0.12f);
        path.LineTo(-cell * 0.06f, cell * 0.12f);
        path.LineTo(-cell * 0.06f, cell * 0.3f);
        path.Close();
        using var fill = Art.Paint.Fill(colour);
        canvas.DrawPath(path, fill);
        canvas.Restore();
    }

    /// <summary>
    /// Fills the middle block of 3 by 3 cells with four triangles that meet at 7.5, 7.5. Each has
    /// its base on the side where its colour's home column ends, so green takes the left side and
    /// yellow the top.
    /// </summary>
    private static void PaintCentre(SKCanvas canvas, float cell)
    {
        var mid = new SKPoint(7.5f * cell, 7.5f * cell);
        var (a, b) = (6 * cell, 9 * cell);
        (SKColor, SKPoint, SKPoint)[] triangles =
        [
            (SeatColour.Green.Main, new SKPoint(a, a), new SKPoint(a, b)),
            (SeatColour.Yellow.Main, new SKPoint(a, a), new SKPoint(b, a)),
            (SeatColour.Blue.Main, new SKPoint(b, a), new SKPoint(b, b)),
            (SeatColour.Red.Main, new SKPoint(a, b), new SKPoint(b, b)),
        ];
        using var line = Art.Paint.Stroke(s_gridLine, cell * 0.04f);
        foreach (var (colour, p1, p2) in triangles)
        {
            using var path = new SKPath();
            path.MoveTo(p1);
            path.LineTo(p2);
            path.LineTo(mid);
            path.Close();
            using var fill = Art.Paint.Fill(colour);
            canvas.DrawPath(path, fill);
            canvas.DrawPath(path, line);
        }

        // Painted last, the glow fades from partly opaque white to fully transparent and softens
        // the point where the triangles meet.
        using var glow = Art.Paint.RadialGradient(mid, cell * 0.9f, new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0));
        canvas.DrawCircle(mid, cell * 0.9f, glow);
    }
}
