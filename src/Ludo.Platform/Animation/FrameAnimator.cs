using Platform.Scenes;
using Platform.UI;

namespace Platform.Animation;

/// <summary>
/// Shows a list of sprite frames one after the other on an image, at a fixed interval, once or in a
/// loop. Frame <c>i</c> shows from <c>i × interval</c> after <see cref="Play"/>.
/// </summary>
public sealed class FrameAnimator : Behaviour, IFrameAnimated
{
    private IReadOnlyList<string> _frames = [];
    private Action? _onFinish;
    private double _startedAt;
    private int _shown = -1;

    /// <summary>The image showing the frames; its own image when not set.</summary>
    public Image? Target { get; set; }

    /// <summary>Seconds per frame.</summary>
    public float Interval { get; set; } = 0.07f;

    public float FramesPerSecond
    {
        get => Interval > 0 ? 1f / Interval : 0f;
        set => Interval = value > 0 ? 1f / value : 0f;
    }

    public bool Loop { get; private set; }

    public bool IsPlaying { get; private set; }

    public int CurrentFrame => _shown;

    /// <summary>Starts <paramref name="frames"/> from the first; replaces whatever played before.</summary>
    public void Play(IReadOnlyList<string> frames, bool loop, Action? onFinish = null)
    {
        _frames = frames;
        Loop = loop;
        _onFinish = onFinish;
        _startedAt = Engine.Clock.TimeAsDouble;
        _shown = -1;
        IsPlaying = frames.Count > 0;
        ShowFrame(0);
    }

    public void Stop()
    {
        IsPlaying = false;
        _onFinish = null;
    }

    void IFrameAnimated.Animate(float deltaTime)
    {
        if (!IsPlaying || Interval <= 0)
        {
            return;
        }
        var index = (long)Math.Floor((Engine.Clock.TimeAsDouble - _startedAt + EngineClock.DueTolerance) / Interval);
        if (index >= _frames.Count && !Loop)
        {
            IsPlaying = false;
            var finish = _onFinish;
            _onFinish = null;
            finish?.Invoke();
            return;
        }
        ShowFrame((int)(index % _frames.Count));
    }

    protected override void Awake() => Target ??= GetComponent<Image>();

    protected override void OnEnable() => Engine.RegisterAnimated(this);

    protected override void OnDisable() => Engine.UnregisterAnimated(this);

    private void ShowFrame(int index)
    {
        if (index == _shown || _frames.Count == 0)
        {
            return;
        }
        _shown = index;
        if (Target is { } image)
        {
            image.Sprite = _frames[index];
        }
    }
}
