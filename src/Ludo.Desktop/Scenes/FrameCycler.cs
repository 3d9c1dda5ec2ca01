/*
 * Steps an image through a list of sprites by accumulated frame time, and leaves it alone while
 * there is no image or no frames.
 */
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ludo.Desktop.Scenes;

/// <summary>Shows a sprite sequence on the object's image, one frame per interval, looping.</summary>
internal sealed class FrameCycler : Behaviour
{
    private SpriteRef[] _frames = [];
    private Image? _image;
    private float _elapsed;

    public float Interval { get; set; } = 0.07f;

    public void SetFrames(IEnumerable<string> names) => _frames = names.Select(n => new SpriteRef(n)).ToArray();

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void Update()
    {
        if (_image is null || _frames.Length == 0)
        {
            return;
        }

        _elapsed += Platform.Time.deltaTime;
        // With 4 frames at 0.07 s, 0.30 s elapsed gives step 4, which wraps to frame 0.
        var frame = (int)(_elapsed / Interval) % _frames.Length;
        _image.Sprite = _frames[frame];
    }
}
