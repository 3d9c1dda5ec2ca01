namespace Ludo.Desktop.Rendering;

/// <summary>
/// Places rectangles on rows (shelves) of a fixed area, left to right, a new shelf below when a row is
/// full. Every place and size is rounded up to <see cref="Alignment"/>, so mipmap levels down to that
/// factor never mix two neighbours.
/// </summary>
internal sealed class ShelfPacker(int width, int height, int alignment)
{
    private readonly List<Shelf> _shelves = [];
    private int _nextShelfY;

    public int Width => width;

    public int Height => height;

    public int Alignment => alignment;

    /// <summary>Finds room for a rectangle; false when the area has none left.</summary>
    public bool TryPlace(int rectWidth, int rectHeight, out int x, out int y)
    {
        var w = Aligned(rectWidth);
        var h = Aligned(rectHeight);
        x = y = 0;
        if (w > width || h > height)
        {
            return false;
        }

        // The lowest shelf tall enough wastes the least height.
        Shelf? best = null;
        foreach (var shelf in _shelves)
        {
            if (shelf.Height >= h && shelf.UsedWidth + w <= width && (best is null || shelf.Height < best.Height))
            {
                best = shelf;
            }
        }

        if (best is null)
        {
            if (_nextShelfY + h > height)
            {
                return false;
            }

            best = new Shelf(_nextShelfY, h);
            _shelves.Add(best);
            _nextShelfY += h;
        }

        x = best.UsedWidth;
        y = best.Y;
        best.UsedWidth += w;
        return true;
    }

    /// <summary>A size rounded up to the alignment: what a rectangle of that size takes.</summary>
    public int Aligned(int size) => (size + alignment - 1) / alignment * alignment;

    private sealed class Shelf(int y, int height)
    {
        public int Y => y;

        public int Height => height;

        public int UsedWidth { get; set; }
    }
}
