using System.Numerics;
using Platform;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>
/// A question with up to three answers, each a button with an optional line under it that quotes what the
/// server said (a player's name) as typed. A tap hides the dialog and then runs its answer.
/// </summary>
public sealed class ChoiceDialog : SharedBehaviour<ChoiceDialog>
{
    public const int SortingOrder = 940;
    public const int MaxChoices = 3;

    private const float ButtonWidth = 200;
    private const float BoxWidth = 720;

    public SceneObject? panel;
    public Text? txtMessage;
    public readonly List<Button> buttons = [];
    public readonly List<Text> captions = [];
    public readonly List<Text> details = [];

    private readonly Action?[] _actions = new Action?[MaxChoices];

    public bool IsShown => panel is { ActiveSelf: true };

    /// <summary>Builds the dialog hidden: a veil that takes every tap, the question, a row of three buttons.</summary>
    public static ChoiceDialog Create()
    {
        var root = OverlayParts.Root("ChoiceDialog", SortingOrder);
        var (panel, box) = OverlayParts.ShadedBox(root, new Vector2(BoxWidth, 400));
        var message = OverlayParts.Message(box, 26, left: 32, top: 28, right: 32, bottom: 190);
        var dialog = root.AddComponent<ChoiceDialog>(dialog =>
        {
            dialog.panel = panel;
            dialog.txtMessage = message;
        });
        var gap = (BoxWidth - MaxChoices * ButtonWidth) / (MaxChoices + 1);
        for (var index = 0; index < MaxChoices; index++)
        {
            var x = gap + index * (ButtonWidth + gap);
            var detail = UiFactory.Label(box, $"Detail{index}", "", x - gap / 2, 226, ButtonWidth + gap, 56, 20, new ColorRgba(60, 60, 60, 255), HorizontalAlignment.Center);
            detail.RichText = false;
            var button = UiFactory.TextButton(box, $"Choice{index}", "", "button/green", x, 296, ButtonWidth, 72, 24);
            var chosen = index;
            button.onClick.AddListener(() => dialog.Choose(chosen));
            dialog.buttons.Add(button);
            dialog.captions.Add(button.SceneObject.FindChild("Label")!.GetComponent<Text>()!);
            dialog.details.Add(detail);
        }
        panel.SetActive(false);
        return dialog;
    }

    /// <summary>Shows <paramref name="message"/> with the answers, in order from the left.</summary>
    public void Show(string message, params ReadOnlySpan<Choice> choices)
    {
        if (choices.Length is 0 or > MaxChoices)
        {
            throw new ArgumentOutOfRangeException(nameof(choices), "A question has one to three answers.");
        }
        if (txtMessage is { } text)
        {
            text.Value = message;
        }
        // One answer sits in the middle, two at the ends of the row.
        int[] slots = choices.Length switch { 1 => [1], 2 => [0, 2], _ => [0, 1, 2] };
        for (var index = 0; index < MaxChoices; index++)
        {
            var slot = Array.IndexOf(slots, index);
            var shown = slot >= 0;
            buttons[index].SceneObject.SetActive(shown);
            details[index].SceneObject.SetActive(shown);
            _actions[index] = shown ? choices[slot].Action : null;
            if (shown)
            {
                captions[index].Value = choices[slot].Caption;
                details[index].Value = choices[slot].Detail ?? "";
                if (buttons[index].SceneObject.GetComponent<Image>() is { } image)
                {
                    image.Sprite = choices[slot].Sprite;
                }
            }
        }
        panel?.SetActive(true);
    }

    public void Hide()
    {
        Array.Clear(_actions);
        panel?.SetActive(false);
    }

    private void Choose(int index)
    {
        var action = _actions[index];
        Hide();
        try
        {
            action?.Invoke();
        }
        catch (Exception exception)
        {
            Log.Error("The dialog's answer failed: " + exception.Message, exception);
        }
    }

    /// <summary>One answer: its caption (from the language table), its button's picture, what it does, and a line
    /// under it shown as typed.</summary>
    public readonly record struct Choice(string Caption, string Sprite, Action Action, string? Detail = null);
}
