using Platform.Scenes;

namespace Platform.UI;

/// <summary>Keeps at most one of its toggles on: switching one on switches the others off.</summary>
public sealed class ToggleGroup : Behaviour
{
    private List<Toggle> _toggles = [];

    /// <summary>Whether a tap may switch the one active toggle off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle => _toggles.Find(toggle => toggle.IsOn);

    public bool AnyTogglesOn() => _toggles.Exists(toggle => toggle.IsOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var toggle in _toggles.ToArray())
        {
            if (notify)
            {
                toggle.IsOn = false;
            }
            else
            {
                toggle.SetIsOnWithoutNotify(false);
            }
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
        if (toggle.IsOn)
        {
            TurnOthersOff(toggle, notify: false);
        }
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void TurnOthersOff(Toggle keep, bool notify)
    {
        foreach (var toggle in _toggles.ToArray())
        {
            if (toggle != keep && toggle.IsOn)
            {
                if (notify)
                {
                    toggle.IsOn = false;
                }
                else
                {
                    toggle.SetIsOnWithoutNotify(false);
                }
            }
        }
    }

    // A copy collects its own toggles as they are enabled.
    protected override void OnCloned(CloneContext context) => _toggles = [];
}
