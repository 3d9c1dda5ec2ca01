/*
 * Looks up the toggle and the image on its own object in Awake, then in Start listens for toggle
 * changes and swaps the image's sprite on each one.
 */
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>Shows one sprite while its toggle is on and another while it is off.</summary>
public sealed class SpriteToggle : Behaviour
{
    public SpriteRef selectedSprite;
    public SpriteRef normalSprite;

    private Toggle? _toggle;
    private Image? _image;

    protected override void Awake()
    {
        _toggle = GetComponent<Toggle>();
        _image = GetComponent<Image>();
    }

    protected override void Start()
    {
        if (_toggle is null)
        {
            return;
        }
        _toggle.onValueChanged.AddListener(Apply);
        // The listener hears only later changes, so the starting state is applied once by hand.
        Apply(_toggle.IsOn);
    }

    private void Apply(bool isOn)
    {
        if (_image is not null)
        {
            _image.Sprite = isOn ? selectedSprite : normalSprite;
        }
    }
}
