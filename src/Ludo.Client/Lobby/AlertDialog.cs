using System.Numerics;
using Platform;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>A message with an OK button; the button runs the action given with the message and leaves
/// the dialog as it is (the action decides what comes next).</summary>
public sealed class AlertDialog : Behaviour
{
    public const int SortingOrder = 950;

    public SceneObject? panel;
    public Text? txtMessage;

    private Action? _action;

    /// <summary>The alert dialog created last (in the current engine).</summary>
    public static AlertDialog? Instance => Engine.Current?.GetShared<AlertDialog>();

    public bool IsShown => panel is { ActiveSelf: true };

    /// <summary>Builds the dialog: a veil that takes every tap, a box with the message and the OK button.</summary>
    public static AlertDialog Create()
    {
        var root = new SceneObject("AlertDialog") { SortingOrder = SortingOrder };
        root.Transform.Stretch();
        var panel = new SceneObject("panel", root);
        panel.Transform.Stretch();
        panel.AddComponent<Image>(image => image.Color = new ColorRgba(0, 0, 0, 150));
        var box = new SceneObject("box", panel);
        box.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 340));
        box.AddComponent<Image>(image => image.Sprite = "dialog");
        var message = new SceneObject("message", box);
        message.Transform.Stretch(left: 32, top: 28, right: 32, bottom: 110);
        var text = message.AddComponent<Text>(text =>
        {
            text.FontSize = 28;
            text.HAlign = HorizontalAlignment.Center;
        });
        var ok = new SceneObject("ok", box);
        ok.Transform.Place(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(220, 72));
        ok.AddComponent<Image>(image => image.Sprite = "button/green");
        var okButton = ok.AddComponent<Button>();
        var label = new SceneObject("label", ok);
        label.Transform.Stretch();
        label.AddComponent<Text>(label =>
        {
            label.Value = "OK";
            label.FontSize = 30;
            label.Color = ColorRgba.White;
            label.HAlign = HorizontalAlignment.Center;
        });
        panel.SetActive(false);
        var dialog = root.AddComponent<AlertDialog>(dialog =>
        {
            dialog.panel = panel;
            dialog.txtMessage = text;
        });
        okButton.onClick.AddListener(dialog.OkButton);
        return dialog;
    }

    public void Show(string text, Action? action)
    {
        if (txtMessage is { } message)
        {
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

    protected internal override void Awake() => Engine.SetShared(this);

    protected internal override void OnDestroy()
    {
        if (Engine.GetShared<AlertDialog>() == this)
        {
            Engine.SetShared<AlertDialog>(null);
        }
    }
}
