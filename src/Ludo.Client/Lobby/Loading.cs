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
        var root = OverlayParts.Root("Loading", SortingOrder);
        var (panel, box) = OverlayParts.ShadedBox(root, new Vector2(560, 160));
        var text = OverlayParts.Message(box, 28, left: 24, top: 16, right: 24, bottom: 16);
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
