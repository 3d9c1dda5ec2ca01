using Lobby;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>The table's keyboard: the key handler, its hint under the board and the frame around a token chosen with the arrows.</summary>
internal static class TableKeyboardBuilder
{
    public static TableKeyboard Build(SceneObject hud, List<LudoPlayerViewHolder> slots, UIExitDialog exit, InputManager input)
    {
        var hint = UiFactory.Label(hud, "KeyHint", "", 320, 690, 640, 28, 18, new ColorRgba(255, 255, 255, 150), HorizontalAlignment.Center);
        hint.Wrap = false;
        TableKeyboard.Hint.ShowIn(hint);
        FocusHighlight.Create();
        return hud.AddComponent<TableKeyboard>(keyboard =>
        {
            keyboard.slots = slots;
            keyboard.exitDialog = exit;
            keyboard.input = input;
        });
    }
}
