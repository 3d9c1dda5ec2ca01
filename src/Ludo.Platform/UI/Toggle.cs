using Platform.Input;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>An on/off switch. A tap flips it, except that the one switched-on toggle of a group that
/// does not allow switching off stays on. <see cref="Checkmark"/> is shown exactly while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public readonly UIEvent<bool> onValueChanged = new();

    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Object shown while the toggle is on.</summary>
    public SceneObject? Checkmark { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }
            _group?.Unregister(this);
            _group = value;
            if (IsActiveAndEnabled)
            {
                _group?.Register(this);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEvent pointer) => Flip();

    public void OnSubmit() => Flip();

    protected override void Awake()
    {
        base.Awake();
        ShowCheckmark();
    }

    protected override void OnEnable() => _group?.Register(this);

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    private void Flip()
    {
        if (!IsInteractable())
        {
            return;
        }
        if (_isOn && _group is { AllowSwitchOff: false })
        {
            return;
        }
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        _isOn = value;
        if (value)
        {
            _group?.TurnOthersOff(this, notify);
        }
        ShowCheckmark();
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void ShowCheckmark() => Checkmark?.SetActive(_isOn);
}
