using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>Switches a toggle on each time its screen is shown, so the toggles show the choice the screen returned to.</summary>
public sealed class SwitchOnWhenShown : Behaviour
{
    public Toggle? toggle;

    protected override void OnEnable()
    {
        if (toggle is not null)
        {
            toggle.IsOn = true;
        }
    }
}
