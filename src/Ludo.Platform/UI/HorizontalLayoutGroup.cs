using System.Numerics;

namespace Platform.UI;

/// <summary>Lines the children up left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Stretch every child to the inner height.</summary>
    public bool ChildControlHeight { get; set; }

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
                total += PreferredSize(children[i]).X * children[i].Transform.LocalScale.X;
                count++;
            }
        }
        total += Math.Max(0, count - 1) * Spacing;
        if (FitToContent)
        {
            Transform.Size = Transform.Size with { X = total + Padding.Horizontal };
            inner.X = total;
        }
        var x = Padding.Left + Align(inner.X - total, HorizontalSlot);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!TakesPart(child))
            {
                continue;
            }
            var size = PreferredSize(child);
            if (ChildControlHeight)
            {
                size.Y = inner.Y / Math.Max(child.Transform.LocalScale.Y, 1e-6f);
            }
            var scaled = size * new Vector2(child.Transform.LocalScale.X, child.Transform.LocalScale.Y);
            Place(child, new Vector2(x, Padding.Top + Align(inner.Y - scaled.Y, VerticalSlot)), size);
            x += scaled.X + Spacing;
        }
    }
}
