using Ludo;
using Platform;
using Platform.UI;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Plays the local player's turns while a table is measured: presses the player's die and tokens
/// whenever the table offers them, as a tap would, so the game goes on instead of waiting for a person.
/// </summary>
internal sealed class SelfPlayer
{
    private readonly Button[] _buttons;

    public SelfPlayer(Engine engine)
    {
        var dice = engine.FindObjectsOfType<DiceView>(includeInactive: true).Select(view => view.GetComponent<Button>());
        var tokens = engine.FindObjectsOfType<TokenView>(includeInactive: true).Select(view => view.GetComponentInChildren<Button>(includeInactive: true));
        _buttons = [.. dice.Concat(tokens).OfType<Button>()];
    }

    /// <summary>How many times a die or token was pressed.</summary>
    public int Presses { get; private set; }

    /// <summary>Presses the first die or token on offer, one a frame as a person's finger would.</summary>
    public void Play()
    {
        foreach (var button in _buttons)
        {
            if (button.IsActiveAndEnabled && button.IsInteractable())
            {
                button.Press();
                Presses++;
                return;
            }
        }
    }
}
