/*
 * Builds both overlays under one root and leaves them inactive until AppUpdateHandler shows them.
 * Create lays out each box through the Title and Button helpers, adds the handler with references
 * to the panels and texts, and only then connects the buttons, since their listeners are the
 * handler's own methods. The English strings are initial values, each bound to a language key.
 */
using System.Numerics;
using Common.Language;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>Builds the update check with its two overlays (the update dialog, the maintenance notice) on a root
/// kept across scenes and drawn above every other overlay.</summary>
public static class AppUpdateOverlayBuilder
{
    /// <summary>
    /// Has to stay above the other overlays' orders, such as AlertDialog's 950.
    /// </summary>
    public const int SortingOrder = 1100;

    private static readonly ColorRgba s_ink = new(40, 40, 40, 255);

    public static AppUpdateHandler Create()
    {
        var root = OverlayParts.Root("AppUpdate", SortingOrder);
        // Kept across scene changes, so the handler and its overlays outlive the scene that
        // created them.
        root.Engine.Scenes.Keep(root);
        var (update, updateBox) = OverlayParts.ShadedBox(root, new Vector2(680, 380));
        Title(updateBox, "update_title", "<b>Update available</b>");
        var updateText = OverlayParts.Message(updateBox, 26, left: 32, top: 84, right: 32, bottom: 110);
        // Offsets of -130 and 130 put the centres 260 apart; with buttons 230 wide, a gap of 30
        // remains.
        var updateButton = Button(updateBox, "Update", "update", "Update", "button/green", -130);
        var quitFromUpdate = Button(updateBox, "Quit", "quit", "Quit", "button/red", 130);
        update.SetActive(false);

        var (maintenance, maintenanceBox) = OverlayParts.ShadedBox(root, new Vector2(680, 380));
        Title(maintenanceBox, "maintenance_title", "<b>Under maintenance</b>");
        var maintenanceText = OverlayParts.Message(maintenanceBox, 26, left: 32, top: 84, right: 32, bottom: 110);
        var quitFromMaintenance = Button(maintenanceBox, "Quit", "quit", "Quit", "button/red", 0);
        maintenance.SetActive(false);

        var handler = root.AddComponent<AppUpdateHandler>(handler =>
        {
            handler.container = update;
            handler.messageText = updateText;
            handler.maintenancePanel = maintenance;
            handler.maintenanceText = maintenanceText;
        });
        updateButton.onClick.AddListener(handler.OnUpdateClick);
        quitFromUpdate.onClick.AddListener(handler.OnQuitClick);
        quitFromMaintenance.onClick.AddListener(handler.OnQuitClick);
        return handler;
    }

    private static void Title(SceneObject box, string key, string english)
    {
        var title = new SceneObject("title", box);
        // The width is the 680 box less 32 on each side, matching the message. The title ends at
        // 20 + 56 = 76, just above the message's top of 84.
        title.Transform.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(616, 56));
        var text = title.AddComponent<Text>(text =>
        {
            text.Value = english;
            text.FontSize = 34;
            text.Color = s_ink;
            text.HAlign = HorizontalAlignment.Center;
            text.Wrap = false;
        });
        LanguageText.Bind(text, key);
    }

    private static Button Button(SceneObject box, string name, string key, string english, string sprite, float offsetX)
    {
        var node = new SceneObject(name, box);
        // Margin and height take 24 + 72 = 96 from the bottom edge, which fits within the 110 the
        // message leaves free.
        node.Transform.Place(new Vector2(0.5f, 1f), new Vector2(offsetX, -24), new Vector2(230, 72));
        var image = node.AddComponent<Image>(image => image.Sprite = sprite);
        var label = new SceneObject("Label", node);
        label.Transform.Stretch();
        var text = label.AddComponent<Text>(text =>
        {
            text.Value = english;
            text.FontSize = 28;
            text.Color = ColorRgba.White;
            text.HAlign = HorizontalAlignment.Center;
            text.Wrap = false;
        });
        LanguageText.Bind(text, key);
        // The image serves as the button's target graphic, so it has to be created first.
        return node.AddComponent<Button>(button => button.TargetGraphic = image);
    }
}
