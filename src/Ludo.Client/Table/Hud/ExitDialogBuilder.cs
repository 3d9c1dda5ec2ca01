/*
 * Builds the leave dialog as a tree of holder, shaded canvas and box, then wires its buttons to
 * the UIExitDialog it puts on the holder. The dialog must exist before the buttons, since their
 * listeners are its own methods. It is returned with the canvas hidden.
 */
using Common.Language;
using System.Numerics;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>Lays the leave question out: a shaded screen, the question, and the buttons to stay or to leave.</summary>
internal static class ExitDialogBuilder
{
    private static readonly Vector2 s_boxSize = new(560, 300);

    public static UIExitDialog Build(SceneObject parent, InputManager input)
    {
        var holder = new SceneObject("ExitDialog", parent);
        holder.Transform.Stretch();
        var canvas = HudStyle.FullScreen(holder, "Canvas", HudStyle.Shade);
        var box = HudStyle.Centred(canvas, "Box", Vector2.Zero, s_boxSize);
        box.AddComponent<Image>(i => i.Sprite = "dialog");
        LanguageText.Bind(HudStyle.Caption(box, "Title", "<b>Leave the game?</b>", new Vector2(0, -100), new Vector2(500, 50), 36, HudStyle.Ink), "leave_the_game");
        var message = HudStyle.Caption(box, "Message", UIExitDialog.BackQuestion, new Vector2(0, -20), new Vector2(480, 80), 24, HudStyle.Ink);

        // The component sits on the holder rather than the canvas, so hiding the canvas does not
        // deactivate the dialog's own object.
        var dialog = holder.AddComponent<UIExitDialog>(d =>
        {
            d.canvas = canvas;
            d.message = message;
        });
        var stay = UiFactory.TextButton(box, "StayButton", "Stay", "button/green", 50, s_boxSize.Y - 100, 210, 64, 26);
        LanguageText.Bind(stay, "stay");
        stay.onClick.AddListener(input.PlayButtonClickSound);
        stay.onClick.AddListener(dialog.Stay);
        // x is 560 - 260 = 300, so at 210 wide the button ends at 510, leaving the same 50 margin
        // as the Stay button on the left.
        var leave = UiFactory.TextButton(box, "LeaveButton", "Leave", "button/red", s_boxSize.X - 260, s_boxSize.Y - 100, 210, 64, 26);
        LanguageText.Bind(leave, "leave");
        leave.onClick.AddListener(dialog.Confirm);
        canvas.SetActive(false);
        return dialog;
    }
}
