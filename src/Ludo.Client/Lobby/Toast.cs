using System.Collections;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Threading;
using Platform.UI;

namespace Lobby;

/// <summary>
/// A short message at the bottom of the screen, in the error or the success colour. Every message
/// cancels the pending hide and hides the panel <see cref="HideDelay"/> seconds later.
/// </summary>
public sealed class Toast : SharedBehaviour<Toast>
{
    public const float HideDelay = 3f;
    public const int SortingOrder = 1000;

    public SceneObject? panel;
    public Text? messageText;
    public ColorRgba errorColor = new(255, 105, 97, 255);
    public ColorRgba successColor = new(120, 220, 120, 255);

    private Routine? _hide;

    public bool IsShown => panel is { ActiveSelf: true };

    /// <summary>Builds a toast with its panel as a root object drawn above the screens.</summary>
    public static Toast Create()
    {
        var root = OverlayParts.Root("Toast", SortingOrder);
        var panel = new SceneObject("panel", root);
        panel.Transform.Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(760, 84));
        panel.AddComponent<Image>(image =>
        {
            image.Sprite = "panel/dark";
            image.RaycastTarget = false;
        });
        var text = OverlayParts.Message(panel, 26, left: 24, top: 8, right: 24, bottom: 8);
        panel.SetActive(false);
        return root.AddComponent<Toast>(toast =>
        {
            toast.panel = panel;
            toast.messageText = text;
        });
    }

    public void ShowError(string text) => Show(text, errorColor, plain: false);

    public void ShowSuccess(string text) => Show(text, successColor, plain: false);

    /// <summary>An error that quotes what the server said: shown as written, its tags never read.</summary>
    public void ShowPlainError(string text) => Show(text, errorColor, plain: true);

    private void Show(string text, ColorRgba color, bool plain)
    {
        if (messageText is { } message)
        {
            message.RichText = !plain;
            message.Value = text;
            message.Color = color;
        }
        panel?.SetActive(true);
        StopRoutine(_hide);
        _hide = IsActiveAndEnabled ? StartRoutine(HideLater()) : null;
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(HideDelay);
        panel?.SetActive(false);
        _hide = null;
    }
}
