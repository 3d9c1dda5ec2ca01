using Ludo.Data;
using Ludo.Protocol;
using Platform.Logging;
using Platform.Scenes;
using Platform.Threading;
using Platform.UI;

namespace Ludo;

/// <summary>
/// Plays a token character's frames for one state on its own image: each frame stays for
/// <see cref="interval"/> seconds and one frame more, looping or once.
/// </summary>
public sealed class SpriteAtlasAnimator : Behaviour
{
    public LudoCharacterData? data;
    public string characterName = string.Empty;
    public Color color;
    public float interval = 0.07f;

    private IReadOnlyList<string> _sprites = [];
    private Image? _image;
    private EngineTimer? _animation;
    private int _frame;
    private bool _loop;
    private bool _heldAFrameMore;
    private Action? _onFinish;
    private Action? _playIdle;

    /// <summary>The state shown now; null before the first animation.</summary>
    public TokenState? CurrentState { get; private set; }

    private Action PlayIdleHandler => _playIdle ??= PlayIdle;

    private EngineTimer AnimationTimer => _animation ??= new EngineTimer(this, NextFrame);

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        // Made with the table, so the first animation of a game makes nothing.
        _ = PlayIdleHandler;
        _ = AnimationTimer;
    }

    public void SetColor(Color value) => color = value;

    public void SetData(LudoCharacterData value) => data = value;

    public void SetCharacter(string value) => characterName = value;

    public void PlayIdle() => ChangeAnimationState(TokenState.Idle, true, null);

    public void PlayHint() => ChangeAnimationState(TokenState.Hint, true, null);

    public void PlayMove() => ChangeAnimationState(TokenState.Move, true, null);

    public void PlayCut() => ChangeAnimationState(TokenState.Cut, true, null);

    public void PlayWin() => ChangeAnimationState(TokenState.Win, false, PlayIdleHandler);

    /// <summary>Stops what plays and starts <paramref name="state"/> from its first frame.</summary>
    public void ChangeAnimationState(TokenState state, bool loop, Action? onFinish)
    {
        _animation?.Stop();
        CurrentState = state;
        var entry = FindState(state);
        if (entry is null)
        {
            Log.Warning($"No {state} frames for the character {LogText.Quote(characterName)} in {color}.");
            _sprites = [];
            return;
        }
        _sprites = entry.spriteAtlas.FramesByName();
        if (!SceneObject.ActiveInHierarchy)
        {
            // A hidden token shows the state's first frame when it is shown again.
            ShowFrame(0);
            return;
        }
        if (_sprites.Count == 0)
        {
            return;
        }
        _loop = loop;
        _onFinish = onFinish;
        _frame = 0;
        ShowFrameAndWait();
    }

    private AnimationState? FindState(TokenState state)
    {
        if (data is null)
        {
            return null;
        }
        // A character the data does not know (a shop item added later) still shows the first one's frames.
        return data.Find(characterName, color, state)
            ?? (data.characters.Count > 0 ? data.Find(data.characters[0].characterName, color, state) : null);
    }

    private void ShowFrameAndWait()
    {
        ShowFrame(_frame);
        _heldAFrameMore = false;
        AnimationTimer.Start(interval);
    }

    private void NextFrame()
    {
        if (!_heldAFrameMore)
        {
            _heldAFrameMore = true;
            _animation!.Start(0f);
            return;
        }
        if (++_frame < _sprites.Count)
        {
            ShowFrameAndWait();
            return;
        }
        if (_loop)
        {
            _frame = 0;
            ShowFrameAndWait();
            return;
        }
        // Done: what the callback starts is the next animation, not a replacement of this one.
        var onFinish = _onFinish;
        _onFinish = null;
        onFinish?.Invoke();
    }

    private void ShowFrame(int index)
    {
        if (_image is not null && index < _sprites.Count)
        {
            _image.Sprite = _sprites[index];
        }
    }
}
