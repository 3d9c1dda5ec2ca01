using System.Numerics;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Lines the children up along one axis, each after the last with <see cref="Spacing"/> between them.
/// The horizontal and vertical groups are this with the axes named.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    // Component index into the vectors: 0 for X (a row), 1 for Y (a column).
    private readonly int _flow;

    private protected LinearLayoutGroup(bool horizontal) => _flow = horizontal ? 0 : 1;

    private float _spacing;
    private bool _controlCrossSize;

    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    /// <summary>Stretch every child to the inner size across the flow.</summary>
    private protected bool ControlCrossSize
    {
        get => _controlCrossSize;
        set => Set(ref _controlCrossSize, value);
    }

    internal override void Arrange()
    {
        var flow = _flow;
        var cross = 1 - flow;
        var children = SceneObject.Children;
        var leading = new Vector2(Padding.Left, Padding.Top);
        var padding = new Vector2(Padding.Horizontal, Padding.Vertical);
        var inner = Transform.Size - padding;
        var total = 0f;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (TakesPart(children[i]))
            {
                total += PreferredSize(children[i])[flow] * Scale(children[i])[flow];
                count++;
            }
        }
        total += Math.Max(0, count - 1) * Spacing;
        if (FitToContent)
        {
            var fitted = Transform.Size;
            fitted[flow] = total + padding[flow];
            Transform.Size = fitted;
            inner[flow] = total;
        }
        var along = leading[flow] + Align(inner[flow] - total, Slot(flow));
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!TakesPart(child))
            {
                continue;
            }
            var size = PreferredSize(child);
            var scale = Scale(child);
            if (ControlCrossSize)
            {
                size[cross] = inner[cross] / Math.Max(scale[cross], 1e-6f);
            }
            var scaled = size * scale;
            var topLeft = Vector2.Zero;
            topLeft[flow] = along;
            topLeft[cross] = leading[cross] + Align(inner[cross] - scaled[cross], Slot(cross));
            Place(child, topLeft, size);
            along += scaled[flow] + Spacing;
        }
    }

    private int Slot(int axis) => axis == 0 ? HorizontalSlot : VerticalSlot;

    private static Vector2 Scale(SceneObject child) =>
        new(child.Transform.LocalScale.X, child.Transform.LocalScale.Y);
}
