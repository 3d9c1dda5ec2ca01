using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Shorthands for laying screens out in code: rectangles placed from their parent's top-left corner,
/// panels, labels and text buttons.
/// </summary>
public static class UiFactory
{
    /// <summary>A rectangle of the given size whose top-left corner sits at (x, y) of the parent.</summary>
    public static SceneObject Rect(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var node = new SceneObject(name, parent);
        node.Transform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return node;
    }

    /// <summary>A rectangle showing <paramref name="sprite"/> (a nine-slice frame such as "panel").</summary>
    public static Image Sprite(SceneObject parent, string name, string sprite, float x, float y, float width, float height) =>
        Rect(parent, name, x, y, width, height).AddComponent<Image>(image => image.Sprite = sprite);

    public static Text Label(
        SceneObject parent,
        string name,
        string value,
        float x,
        float y,
        float width,
        float height,
        float size,
        ColorRgba color,
        HorizontalAlignment alignment = HorizontalAlignment.Left) =>
        Rect(parent, name, x, y, width, height).AddComponent<Text>(text =>
        {
            text.Value = value;
            text.FontSize = size;
            text.Color = color;
            text.HAlign = alignment;
            text.RaycastTarget = false;
        });

    /// <summary>A button showing <paramref name="sprite"/> with a centred white caption in its child "Label".</summary>
    public static Button TextButton(SceneObject parent, string name, string caption, string sprite, float x, float y, float width, float height, float size = 24)
    {
        var node = Rect(parent, name, x, y, width, height);
        var image = node.AddComponent<Image>(i => i.Sprite = sprite);
        var label = Label(node, "Label", caption, 0, 0, width, height, size, ColorRgba.White, HorizontalAlignment.Center);
        label.Wrap = false;
        return node.AddComponent<Button>(button => button.TargetGraphic = image);
    }
}
