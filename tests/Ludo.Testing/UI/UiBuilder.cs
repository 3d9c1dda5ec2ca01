/*
 * Builds scene objects that carry widgets for UI tests, and reads positions and drawn text back.
 * The widget builders place a node through At and then add components to it; Toggle and Input also
 * nest child nodes that the finished widget refers to. Centre works from a widget's transform, and
 * Texts from a draw list.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ludo.Testing.UI;

/// <summary>Small helpers to lay out widgets at known canvas rectangles.</summary>
public static class UiBuilder
{
    public static SceneObject At(string name, SceneObject? parent, float x, float y, float width, float height)
    {
        var node = new SceneObject(name, parent);
        node.Transform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return node;
    }

    public static Button Button(string name, SceneObject? parent, float x, float y, float width = 100, float height = 40)
    {
        var node = At(name, parent, x, y, width, height);
        node.AddComponent<Image>(image => image.Sprite = "button/green");
        return node.AddComponent<Button>();
    }

    public static Toggle Toggle(string name, SceneObject? parent, float x, float y, ToggleGroup? group = null, bool on = false)
    {
        var node = At(name, parent, x, y, 40, 40);
        node.AddComponent<Image>(image => image.Sprite = "toggle/off");
        // The check mark covers the whole 40 by 40 box, so it is taken out of raycasts below and
        // the toggle's own image stays the target.
        var check = At("check", node, 0, 0, 40, 40);
        check.AddComponent<Image>(image =>
        {
            image.Sprite = "toggle/on";
            image.RaycastTarget = false;
        });
        return node.AddComponent<Toggle>(toggle =>
        {
            toggle.Checkmark = check;
            toggle.Group = group;
            // Set last, once the check mark and group are assigned, and without raising a change
            // notification.
            toggle.SetIsOnWithoutNotify(on);
        });
    }

    public static InputField Input(string name, SceneObject? parent, float x, float y, float width = 200, int limit = 0)
    {
        var node = At(name, parent, x, y, width, 40);
        node.AddComponent<Image>(image => image.Sprite = "input");
        var textNode = At("text", node, 0, 0, width, 40);
        var text = textNode.AddComponent<Text>(text => text.FontSize = 20);
        var placeholder = At("placeholder", node, 0, 0, width, 40).AddComponent<Text>(text => text.Value = "Name");
        // The text and placeholder exist before the field because it is configured with references
        // to both.
        return node.AddComponent<InputField>(field =>
        {
            field.TextComponent = text;
            field.Placeholder = placeholder;
            field.CharacterLimit = limit;
        });
    }

    /// <summary>
    /// Shifts from the pivot to the middle on each axis: at position 100 and size 40, pivot 0 gives
    /// 120, pivot 0.5 gives 100 and pivot 1 gives 80.
    /// </summary>
    public static Vector2 Centre(Behaviour widget)
    {
        var position = widget.Transform.Position;
        var size = widget.Transform.Size;
        var pivot = widget.Transform.Pivot;
        return new Vector2(position.X + (0.5f - pivot.X) * size.X, position.Y + (0.5f - pivot.Y) * size.Y);
    }

    /// <summary>
    /// Keeps the draw list's order and any repeated strings.
    /// </summary>
    public static List<string> Texts(DrawList list)
    {
        var texts = new List<string>();
        foreach (var command in list.AsSpan())
        {
            if (command.Kind == DrawKind.Text)
            {
                texts.Add(command.Text!);
            }
        }
        return texts;
    }
}
