using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>Switches a toggle on each time its screen is shown, so the toggles show the choice the screen returned to.</summary>
public sealed class SwitchOnWhenShown : Behaviour
{
    public Toggle? toggle;

    /// <summary>The other toggles of its group: switched off first, for a shown group holds none of them yet.</summary>
    public List<Toggle> others = [];

    protected override void OnEnable()
    {
        foreach (var other in others)
        {
            other.SetIsOnWithoutNotify(false);
        }
        if (toggle is not null)
        {
            toggle.IsOn = true;
        }
    }
}
