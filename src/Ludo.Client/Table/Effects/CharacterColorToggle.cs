using Common;
using Ludo.Data;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>A colour choice of the lobby: while its toggle is on, its colour is the one the player takes to the table.</summary>
public sealed class CharacterColorToggle : Behaviour
{
    public Color characterColor;

    private Toggle? _toggle;

    protected override void Awake()
    {
        _toggle = GetComponent<Toggle>();
        _toggle?.onValueChanged.AddListener(OnChanged);
    }

    protected override void OnEnable()
    {
        if (_toggle is { IsOn: true })
        {
            GameData.SelectedColor = characterColor;
        }
    }

    private void OnChanged(bool isOn)
    {
        AudioService.Singleton.Play(SoundType.ButtonClick);
        if (isOn)
        {
            GameData.SelectedColor = characterColor;
        }
    }
}
