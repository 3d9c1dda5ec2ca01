/*
 * Builds the shared pieces of the lobby's screens: each method creates scene objects, places them
 * relative to their parent and attaches the components. Captions, button texts and hints come as
 * UiText, which ShowIn puts into a label once that label exists. The screen builders call Screen
 * first and then lay out their own widgets inside the box it returns. Screen ties itself to
 * UIMainMenu for going back, while Popup closes itself and leaves registration to its caller.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>The pieces the lobby's screens are laid out from: a screen's dialog box, toggles, name fields and captions.</summary>
internal static class LobbyWidgets
{
    public static readonly ColorRgba Ink = new(40, 40, 48, 255);
    public static readonly ColorRgba Faint = new(150, 150, 150, 255);
    public static readonly ColorRgba CoinGold = new(214, 150, 20, 255);

    /// <summary>
    /// Builders place children from the box's own corner, so a button 300 wide at x 300 is centred:
    /// 300 + 300 + 300 = 900.
    /// </summary>
    public const float ScreenX = 190;
    public const float ScreenY = 120;
    public const float ScreenWidth = 900;
    public const float ScreenHeight = 560;

    /// <summary>The template of one row of a list screen: a light panel of the given size that the list copies per item.</summary>
    public static SceneObject ListRow(string name, float width, float height)
    {
        var row = SceneObject.CreateTemplate(name);
        row.Transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, height));
        row.AddComponent<Image>(image => image.Sprite = "input");
        return row;
    }

    /// <summary>A game-mode screen: a dialog box over the lobby with its title and a back button; hidden until opened.</summary>
    public static SceneObject Screen(SceneObject root, string name, UiText title, UIMainMenu menu)
    {
        var screen = UiFactory.Rect(root, name, ScreenX, ScreenY, ScreenWidth, ScreenHeight);
        screen.AddComponent<Image>(image => image.Sprite = "dialog");
        Caption(screen, "Title", title, 0, 20, ScreenWidth, 56, 38, HorizontalAlignment.Center);
        var back = IconButton(screen, "Back", "button/red", "icon/back", 24, 20, 56);
        back.onClick.AddListener(menu.Back);
        screen.SetActive(false);
        // UIMainMenu hides the other screens and finds the open one through this list; a screen
        // left out would stay visible when another opens.
        menu.screens.Add(screen);
        return screen;
    }

    /// <summary>
    /// A label in Ink; it is returned so that a caller can restyle it, as Field does for its grey
    /// hint.
    /// </summary>
    public static Text Caption(SceneObject parent, string name, UiText text, float x, float y, float width, float height, float size,
        HorizontalAlignment alignment = HorizontalAlignment.Left)
    {
        var label = UiFactory.Label(parent, name, "", x, y, width, height, size, Ink, alignment);
        text.ShowIn(label);
        return label;
    }

    public static Button TextButton(SceneObject parent, string name, UiText caption, string sprite, float x, float y, float width, float height, float size = 28)
    {
        var button = UiFactory.TextButton(parent, name, "", sprite, x, y, width, height, size);
        // Screen has already deactivated the parent when a builder adds its buttons, so the search
        // must include inactive objects. It relies on UiFactory.TextButton creating a Text child.
        caption.ShowIn(button.GetComponentInChildren<Text>(includeInactive: true)!);
        return button;
    }

    public static Button IconButton(SceneObject parent, string name, string sprite, string icon, float x, float y, float size)
    {
        var node = UiFactory.Rect(parent, name, x, y, size, size);
        var image = node.AddComponent<Image>(i => i.Sprite = sprite);
        // The icon is inset by 15% on each side: at size 56 it starts at 8.4 and is 39.2 wide. It
        // takes no raycasts, so the tap reaches the button's image.
        UiFactory.Sprite(node, "Icon", icon, size * 0.15f, size * 0.15f, size * 0.7f, size * 0.7f).RaycastTarget = false;
        return node.AddComponent<Button>(button => button.TargetGraphic = image);
    }

    /// <summary>A check box with its caption; the whole row takes the tap.</summary>
    public static Toggle Toggle(SceneObject parent, string name, UiText caption, float x, float y, float width, ToggleGroup? group, bool on)
    {
        var node = UiFactory.Rect(parent, name, x, y, width, 48);
        // Invisible, but gives the row a graphic to hit across its full width.
        node.AddComponent<Image>(image => image.Color = ColorRgba.Clear);
        var box = UiFactory.Rect(node, "Box", 0, 4, 40, 40);
        box.AddComponent<Image>(image =>
        {
            image.Sprite = "toggle/off";
            image.RaycastTarget = false;
        });
        var check = UiFactory.Rect(box, "Check", 0, 0, 40, 40);
        check.AddComponent<Image>(image =>
        {
            image.Sprite = "toggle/on";
            image.RaycastTarget = false;
        });
        // The box takes 40 and the gap 12, so a row of 200 leaves 148 for the caption.
        Caption(node, "Label", caption, 52, 0, width - 52, 48, 26);
        return node.AddComponent<Toggle>(toggle =>
        {
            toggle.Checkmark = check;
            toggle.Group = group;
            // Sets the starting state without calling listeners, so the screen's component must
            // start from the matching value or switch the toggle itself.
            toggle.SetIsOnWithoutNotify(on);
        });
    }

    /// <summary>A one-line text field on the white input frame, with a grey hint while it is empty.</summary>
    public static InputField Field(SceneObject parent, string name, UiText hint, float x, float y, float width, int limit, InputContentType content)
    {
        var field = UiFactory.Rect(parent, name, x, y, width, 60);
        field.AddComponent<Image>(image => image.Sprite = "input");
        var typed = UiFactory.Label(field, "Text", "", 14, 0, width - 28, 60, 26, Ink);
        // Tags typed by the player are shown as plain characters, not read as markup.
        typed.RichText = false;
        typed.Wrap = false;
        var placeholder = Caption(field, "Placeholder", hint, 14, 0, width - 28, 60, 26);
        placeholder.Color = Faint;
        return field.AddComponent<InputField>(input =>
        {
            input.TextComponent = typed;
            input.Placeholder = placeholder;
            input.CharacterLimit = limit;
            input.ContentType = content;
        });
    }

    /// <summary>A box shaded over the whole lobby with a message and an OK button that closes it; hidden until shown.</summary>
    public static SceneObject Popup(SceneObject root, string name, UiText title, UiText message)
    {
        var shade = new SceneObject(name, root);
        shade.Transform.Stretch();
        shade.AddComponent<Image>(image => image.Color = new ColorRgba(0, 0, 0, 150));
        var box = new SceneObject("Box", shade);
        box.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 300));
        box.AddComponent<Image>(image => image.Sprite = "dialog");
        Caption(box, "Title", title, 0, 24, 560, 56, 34, HorizontalAlignment.Center);
        Caption(box, "Message", message, 30, 90, 500, 100, 26, HorizontalAlignment.Center);
        // Hides the shade, not just the box, so the dimming goes too. UIMainMenu.Back closes a
        // pop-up only if it is in the menu's popups list, which is not filled here.
        TextButton(box, "Ok", LobbyTexts.Ok, "button/green", 180, 208, 200, 64).onClick.AddListener(() => shade.SetActive(false));
        shade.SetActive(false);
        return shade;
    }
}
