using System.Numerics;

namespace Ludo;

/// <summary>
/// How the token views that share a square are laid out: a pair side by side, three or four in a
/// two-by-two grid, more in a larger grid, all within about one square. Offsets are in world units
/// from the square's centre (y down); the scale is a factor on the views' resting scale.
/// </summary>
public readonly record struct StackLayout(int Count, int Columns, int Rows)
{
    /// <summary>Width and height, in world units, of the area a stack spreads over: about one board square.</summary>
    public const float Span = 0.44f;

    // A little over one cell, so the characters (which do not fill their box) stay large and still
    // stand apart.
    private const float CellFill = 1.3f;

    public static StackLayout For(int count)
    {
        var columns = count <= 2 ? Math.Max(count, 1) : (int)Math.Ceiling(Math.Sqrt(count));
        var rows = (count + columns - 1) / columns;
        return new StackLayout(count, columns, rows);
    }

    /// <summary>Factor on the resting scale of every view in the stack.</summary>
    public float ScaleFactor => Math.Min(1f, CellFill / Math.Max(Math.Max(Columns, Rows), 2));

    /// <summary>Offset of the <paramref name="index"/>-th view from the square's centre; a short last row is centred.</summary>
    public Vector2 Offset(int index)
    {
        var cell = Span / Math.Max(Math.Max(Columns, Rows), 2);
        var row = index / Columns;
        var inRow = row == Rows - 1 ? Count - row * Columns : Columns;
        var column = index % Columns;
        return new Vector2((column - (inRow - 1) / 2f) * cell, (row - (Rows - 1) / 2f) * cell);
    }
}
