/*
 * Creates the scene objects that the table's dialogs and notes are assembled from, with a shared
 * palette. Centred does the placing for Caption and for the icon inside IconButton, so those
 * measure from the parent's middle, while FullScreen stretches over its parent. Each helper
 * attaches the new object to the given parent.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>Colours and small layout helpers the table's HUD is built with.</summary>
internal static class HudStyle
{
    public static readonly ColorRgba Gold = new(255, 205, 64, 255);
    public static readonly ColorRgba Ink = new(40, 40, 48, 255);
    public static readonly ColorRgba Shade = new(0, 0, 0, 150);

    /// <summary>A rectangle whose centre sits at <paramref name="centre"/> of its parent's centre.</summary>
    public static SceneObject Centred(SceneObject parent, string name, Vector2 centre, Vector2 size)
    {
        var node = new SceneObject(name, parent);
        // The centre is an offset from the parent's middle, with y growing downwards: (0, -100)
        // lies 100 above it and Vector2.Zero is dead centre.
        node.Transform.Place(new Vector2(0.5f, 0.5f), centre, size);
        return node;
    }

    public static SceneObject FullScreen(SceneObject parent, string name, ColorRgba shade)
    {
        var node = new SceneObject(name, parent);
        node.Transform.Stretch();
        node.AddComponent<Image>(i => i.Color = shade);
        return node;
    }

    public static Text Caption(SceneObject parent, string name, string value, Vector2 centre, Vector2 size, float fontSize, ColorRgba color)
    {
        var text = Centred(parent, name, centre, size).AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = fontSize;
            t.Color = color;
            t.HAlign = HorizontalAlignment.Center;
            // Captions take no pointer input, so one laid over a button does not catch its clicks.
            t.RaycastTarget = false;
        });
        return text;
    }

    public static Button IconButton(SceneObject parent, string name, string sprite, string icon, float x, float y, float size)
    {
        var node = UiFactory.Rect(parent, name, x, y, size, size);
        var image = node.AddComponent<Image>(i => i.Sprite = sprite);
        // The icon is inset within its button: a size of 100 gives an icon of 62, leaving 19 on
        // each side.
        var inner = size * 0.62f;
        Centred(node, "Icon", Vector2.Zero, new Vector2(inner, inner)).AddComponent<Image>(i =>
        {
            i.Sprite = icon;
            i.RaycastTarget = false;
        });
        return node.AddComponent<Button>(b => b.TargetGraphic = image);
    }
}
