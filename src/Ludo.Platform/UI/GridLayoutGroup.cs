/*
 * Gives each participating child an equal cell, filled row by row, when LayoutGroup.Rearrange
 * calls Arrange. A first pass counts those children, the columns, rows and block size follow from
 * the count, and a second pass places them. The setters go through Set, so a new value marks the
 * group for arranging.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>Places the children in cells of one size, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private int _columnCount;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => Set(ref _cellSize, value);
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int ColumnCount
    {
        get => _columnCount;
        set => Set(ref _columnCount, value);
    }

    internal override void Arrange()
    {
        var children = SceneObject.Children;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            count += TakesPart(children[i]) ? 1 : 0;
        }
        var inner = Transform.Size - new Vector2(Padding.Horizontal, Padding.Vertical);
        // One spacing is added because n cells have n - 1 gaps: inner width 320, cell 100 and
        // spacing 10 give 330 / 110 = 3 columns.
        var columns = ColumnCount > 0
            ? ColumnCount
            : Math.Max(1, (int)MathF.Floor((inner.X + Spacing.X) / (CellSize.X + Spacing.X)));
        var usedColumns = Math.Min(columns, Math.Max(count, 1));
        // Rounds up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
        var rows = (count + columns - 1) / columns;
        var blockWidth = usedColumns * CellSize.X + (usedColumns - 1) * Spacing.X;
        var blockHeight = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        if (FitToContent)
        {
            // The height alone is fitted; inner.Y follows it, so vertical alignment has no free
            // space left.
            Transform.Size = Transform.Size with { Y = blockHeight + Padding.Vertical };
            inner.Y = blockHeight;
        }
        var origin = new Vector2(
            Padding.Left + Align(inner.X - blockWidth, HorizontalSlot),
            Padding.Top + Align(inner.Y - blockHeight, VerticalSlot));
        var index = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!TakesPart(child))
            {
                continue;
            }
            // The index skips children left out, so they leave no hole; index 4 in 3 columns is
            // column 1, row 1.
            var cell = new Vector2(index % columns, index / columns);
            Place(child, origin + cell * (CellSize + Spacing), CellSize);
            index++;
        }
    }
}
