using System.Numerics;

namespace Platform.UI;

/// <summary>Stacks the children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Stretch every child to the inner width.</summary>
    public bool ChildControlWidth { get; set; }

    internal override void Arrange()
    {
        var children = SceneObject.Children;
        var inner = Transform.Size - new Vector2(Padding.Horizontal, Padding.Vertical);
        var total = 0f;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (TakesPart(children[i]))
            {
                total += Scaled(children[i]).Y;
                count++;
            }
        }
        total += Math.Max(0, count - 1) * Spacing;
        if (FitToContent)
        {
            Transform.Size = Transform.Size with { Y = total + Padding.Vertical };
            inner.Y = total;
        }
        var y = Padding.Top + Align(inner.Y - total, VerticalSlot);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!TakesPart(child))
            {
                continue;
            }
            var size = PreferredSize(child);
            if (ChildControlWidth)
            {
                size.X = inner.X / Math.Max(child.Transform.LocalScale.X, 1e-6f);
            }
            var scaled = size * new Vector2(child.Transform.LocalScale.X, child.Transform.LocalScale.Y);
            Place(child, new Vector2(Padding.Left + Align(inner.X - scaled.X, HorizontalSlot), y), size);
            y += scaled.Y + Spacing;
        }
    }

    private static Vector2 Scaled(Platform.Scenes.SceneObject child) =>
        PreferredSize(child) * new Vector2(child.Transform.LocalScale.X, child.Transform.LocalScale.Y);
}
