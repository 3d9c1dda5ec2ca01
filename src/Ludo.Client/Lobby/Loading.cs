using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>A blocking panel with a message, shown until <see cref="Hide"/>; there is no time-out.</summary>
public sealed class Loading : SharedBehaviour<Loading>
{
    public const int SortingOrder = 900;

    public SceneObject? panel;
    public Text? messageText;

    public bool IsShown => panel is { ActiveSelf: true };

    /// <summary>Builds the panel: a veil over the whole screen that takes every tap, and a box with the text.</summary>
    public static Loading Create()
    {
        var root = new SceneObject("Loading") { SortingOrder = SortingOrder };
        root.Transform.Stretch();
        var panel = new SceneObject("panel", root);
        panel.Transform.Stretch();
        panel.AddComponent<Image>(image => image.Color = new ColorRgba(0, 0, 0, 150));
        var box = new SceneObject("box", panel);
        box.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 160));
        box.AddComponent<Image>(image => image.Sprite = "dialog");
        var message = new SceneObject("message", box);
        message.Transform.Stretch(left: 24, top: 16, right: 24, bottom: 16);
        var text = message.AddComponent<Text>(text =>
        {
            text.FontSize = 28;
            text.HAlign = HorizontalAlignment.Center;
        });
        panel.SetActive(false);
        return root.AddComponent<Loading>(loading =>
        {
            loading.panel = panel;
            loading.messageText = text;
        });
    }

    /// <summary>Shows the panel with <paramref name="text"/>; on a shown panel only the text changes.</summary>
    public void Show(string text)
    {
        if (messageText is { } message)
        {
            message.Value = text;
        }
        panel?.SetActive(true);
    }

    public void Hide() => panel?.SetActive(false);
}
