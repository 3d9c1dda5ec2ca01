using System.Numerics;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Arranges the active children of its object, once per frame after the animation step (nested
/// groups first, so a group that fits its content is sized before its parent arranges it).
/// Children are placed by their top-left corner; their pivots and scales are kept.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Resize this object along the flow to exactly hold its children (for lists in a scroll view).</summary>
    public bool FitToContent { get; set; }

    internal abstract void Arrange();

    /// <summary>The size a child asks for: its layout element's preference, else its current size.</summary>
    protected static Vector2 PreferredSize(SceneObject child)
    {
        var size = child.Transform.Size;
        if (child.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } element)
        {
            size = new Vector2(
                element.PreferredWidth > 0 ? element.PreferredWidth : size.X,
                element.PreferredHeight > 0 ? element.PreferredHeight : size.Y);
        }
        return size;
    }

    protected static bool TakesPart(SceneObject child) =>
        child.ActiveInHierarchy && child.GetComponent<LayoutElement>() is not { IsActiveAndEnabled: true, IgnoreLayout: true };

    /// <summary>Puts a child's top-left corner at <paramref name="topLeft"/> (from this object's top-left) with <paramref name="size"/>.</summary>
    protected static void Place(SceneObject child, Vector2 topLeft, Vector2 size)
    {
        var transform = child.Transform;
        transform.AnchorMin = Vector2.Zero;
        transform.AnchorMax = Vector2.Zero;
        transform.SizeDelta = size;
        var scale = new Vector2(transform.LocalScale.X, transform.LocalScale.Y);
        transform.AnchoredPosition = topLeft + transform.Pivot * size * scale;
    }

    protected static float Align(float free, int column)
    {
        return column switch
        {
            1 => free / 2,
            2 => free,
            _ => 0,
        };
    }

    protected int HorizontalSlot => (int)ChildAlignment % 3;

    protected int VerticalSlot => (int)ChildAlignment / 3;
}
