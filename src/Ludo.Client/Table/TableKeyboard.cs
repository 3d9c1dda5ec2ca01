using Lobby;
using Platform.Input;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>
/// Keyboard play at the table: Space or Enter rolls the die on offer, the number keys pick the first,
/// second, … of the offered tokens and the arrow keys move among them for Enter; Escape asks to leave, or
/// answers the leave question (Escape stays, Enter leaves). Every key presses the same button a tap
/// would, so the keyboard can do nothing a tap could not.
/// </summary>
public sealed class TableKeyboard : Behaviour
{
    public static readonly UiText Hint = new("table_key_hint", "Space: roll   1-4 or arrows + Enter: move   Esc: leave");

    private static readonly Key[] s_numberKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];

    private readonly List<Button> _offered = [];

    public List<LudoPlayerViewHolder> slots = [];
    public UIExitDialog? exitDialog;
    public InputManager? input;

    protected override void Update()
    {
        Answer(Engine.Input);
        // A token moved (or a die rolled) keeps the focus it had; Enter would press it in vain instead of rolling.
        if (Engine.Input.Focused is Selectable { } focused && !focused.IsInteractable())
        {
            Engine.Input.Focus(null);
        }
    }

    private void Answer(InputSystem keys)
    {
        if (exitDialog is { IsOpen: true } dialog)
        {
            if (keys.BackPressed)
            {
                dialog.Stay();
            }
            else if (keys.GetKeyDown(Key.Enter))
            {
                dialog.Confirm();
            }
            return;
        }
        if (keys.BackPressed)
        {
            input?.PlayButtonClickSound();
            exitDialog?.Ask(ButtonType.BackToLobby);
            return;
        }
        CollectOfferedTokens();
        if (keys.GetKeyDown(Key.Space) || keys.GetKeyDown(Key.Enter))
        {
            OfferedDie()?.Press();
        }
        for (var i = 0; i < s_numberKeys.Length; i++)
        {
            if (keys.GetKeyDown(s_numberKeys[i]) && i < _offered.Count)
            {
                _offered[i].Press();
                return;
            }
        }
        if (_offered.Count > 0 && (keys.GetKeyDown(Key.Right) || keys.GetKeyDown(Key.Down)))
        {
            MoveFocus(+1);
        }
        else if (_offered.Count > 0 && (keys.GetKeyDown(Key.Left) || keys.GetKeyDown(Key.Up)))
        {
            MoveFocus(-1);
        }
    }

    private Button? OfferedDie()
    {
        foreach (var slot in slots)
        {
            if (slot.diceView.GetComponent<Button>() is { } die && die.IsInteractable())
            {
                return die;
            }
        }
        return null;
    }

    /// <summary>The tokens that may be moved now, in the seat's token order.</summary>
    private void CollectOfferedTokens()
    {
        _offered.Clear();
        foreach (var slot in slots)
        {
            if (!slot.IsPickingToken)
            {
                continue;
            }
            foreach (var view in slot.tokenViews)
            {
                if (view.GetComponentInChildren<Button>(includeInactive: true) is { } button && button.IsInteractable())
                {
                    _offered.Add(button);
                }
            }
        }
    }

    private void MoveFocus(int direction)
    {
        var current = Engine.Input.Focused is Button focused ? _offered.IndexOf(focused) : -1;
        var next = current < 0 ? (direction > 0 ? 0 : _offered.Count - 1) : (current + direction + _offered.Count) % _offered.Count;
        Engine.Input.Focus(_offered[next]);
    }
}
