using Platform.Scenes;
using Platform.UI;

namespace Ludo.Desktop.Scenes;

/// <summary>Runs the object's filled image from full to empty over a period, again and again, like a turn timer.</summary>
internal sealed class FillSweep : Behaviour
{
    private Image? _image;

    public float Period { get; set; } = 3;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void Update()
    {
        if (_image is not null)
        {
            _image.FillAmount = 1 - Platform.Time.time % Period / Period;
        }
    }
}
