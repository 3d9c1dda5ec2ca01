using System.Numerics;
using Common.Language;
using Platform;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>A message with an OK button; the button runs the action given with the message and leaves
/// the dialog as it is (the action decides what comes next).</summary>
public sealed class AlertDialog : SharedBehaviour<AlertDialog>
{
    public const int SortingOrder = 950;

    public SceneObject? panel;
    public Text? txtMessage;

    private Action? _action;

    public bool IsShown => panel is { ActiveSelf: true };

    /// <summary>Builds the dialog: a veil that takes every tap, a box with the message and the OK button.</summary>
    public static AlertDialog Create()
    {
        var root = OverlayParts.Root("AlertDialog", SortingOrder);
        var (panel, box) = OverlayParts.ShadedBox(root, new Vector2(640, 340));
        var text = OverlayParts.Message(box, 28, left: 32, top: 28, right: 32, bottom: 110);
        var ok = new SceneObject("ok", box);
        ok.Transform.Place(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(220, 72));
        ok.AddComponent<Image>(image => image.Sprite = "button/green");
        var okButton = ok.AddComponent<Button>();
        var label = new SceneObject("label", ok);
        label.Transform.Stretch();
        LanguageText.Bind(label.AddComponent<Text>(label =>
        {
            label.Value = "OK";
            label.FontSize = 30;
            label.Color = ColorRgba.White;
            label.HAlign = HorizontalAlignment.Center;
        }), "ok");
        panel.SetActive(false);
        var dialog = root.AddComponent<AlertDialog>(dialog =>
        {
            dialog.panel = panel;
            dialog.txtMessage = text;
        });
        okButton.onClick.AddListener(dialog.OkButton);
        return dialog;
    }

    public void Show(string text, Action? action) => Show(text, action, plain: false);

    /// <summary>An alert that quotes what the server said: shown as written, its tags never read.</summary>
    public void ShowPlain(string text, Action? action) => Show(text, action, plain: true);

    private void Show(string text, Action? action, bool plain)
    {
        if (txtMessage is { } message)
        {
            message.RichText = !plain;
            message.Value = text;
        }
        _action = action;
        panel?.SetActive(true);
    }

    public void Hide() => panel?.SetActive(false);

    /// <summary>Runs the kept action, when there is one; the panel stays as it is.</summary>
    public void OkButton()
    {
        try
        {
            _action?.Invoke();
        }
        catch (Exception exception)
        {
            Log.Error("The alert's action failed: " + exception.Message, exception);
        }
    }
}
