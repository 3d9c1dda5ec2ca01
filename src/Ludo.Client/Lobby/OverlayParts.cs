using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>The pieces the message overlays are built from: a root above the screens, a shaded dialog box, a centred message.</summary>
internal static class OverlayParts
{
    /// <summary>A root object stretched over the canvas and drawn above the screens at <paramref name="sortingOrder"/>.</summary>
    public static SceneObject Root(string name, int sortingOrder)
    {
        var root = new SceneObject(name) { SortingOrder = sortingOrder };
        root.Transform.Stretch();
        return root;
    }

    /// <summary>A panel that shades the whole screen, holding a dialog box of <paramref name="size"/> in its middle.</summary>
    public static (SceneObject Panel, SceneObject Box) ShadedBox(SceneObject root, Vector2 size)
    {
        var panel = new SceneObject("panel", root);
        panel.Transform.Stretch();
        panel.AddComponent<Image>(image => image.Color = new ColorRgba(0, 0, 0, 150));
        var box = new SceneObject("box", panel);
        box.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        box.AddComponent<Image>(image => image.Sprite = "dialog");
        return (panel, box);
    }

    /// <summary>The overlay's message line: centred text filling <paramref name="parent"/> inside the margins.</summary>
    public static Text Message(SceneObject parent, int fontSize, float left, float top, float right, float bottom)
    {
        var message = new SceneObject("message", parent);
        message.Transform.Stretch(left: left, top: top, right: right, bottom: bottom);
        return message.AddComponent<Text>(text =>
        {
            text.FontSize = fontSize;
            text.HAlign = HorizontalAlignment.Center;
        });
    }
}
