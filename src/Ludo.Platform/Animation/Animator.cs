using Platform.Scenes;
using Platform.UI;

namespace Platform.Animation;

/// <summary>
/// A state machine of frame animations driven by boolean parameters (the dice's "Rolling"). Each
/// frame the first transition whose parameter matches moves it to another state, whose frames then
/// play from the start on the target image.
/// </summary>
public sealed class Animator : Behaviour, IFrameAnimated
{
    // Room for a few parameters from the start, so that the first one set in play does not grow the table.
    private const int ParameterRoom = 4;
    private Dictionary<int, bool> _parameters = new(ParameterRoom);
    private AnimatorState? _state;
    private double _enteredAt;
    private int _shown = -1;

    public AnimatorController? Controller { get; set; }

    /// <summary>The image showing the frames; its own image when not set.</summary>
    public Image? Target { get; set; }

    public string? CurrentState => _state?.Name;

    /// <summary>A stable id for a parameter name, to look up once and reuse.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in name)
            {
                hash = (hash ^ c) * 16777619;
            }
            return hash;
        }
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value)
    {
        _parameters[id] = value;
        Evaluate();
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int id) => _parameters.TryGetValue(id, out var value) && value;

    /// <summary>Enters a state by name at once.</summary>
    public void Play(string stateName)
    {
        if (Controller?.Find(stateName) is { } state)
        {
            Enter(state);
        }
    }

    void IFrameAnimated.Animate(float deltaTime)
    {
        if (_state is null)
        {
            if (Controller?.DefaultState is not { } initial)
            {
                return;
            }
            Enter(initial);
        }
        Evaluate();
        ShowFrame();
    }

    protected override void Awake() => Target ??= GetComponent<Image>();

    protected override void OnEnable() => Engine.RegisterAnimated(this);

    protected override void OnDisable() => Engine.UnregisterAnimated(this);

    protected override void OnCloned(CloneContext context)
    {
        var copy = new Dictionary<int, bool>(Math.Max(_parameters.Count, ParameterRoom));
        foreach (var (name, value) in _parameters)
        {
            copy[name] = value;
        }
        _parameters = copy;
    }

    private void Evaluate()
    {
        if (Controller is null)
        {
            return;
        }
        _state ??= Controller.DefaultState;
        var transitions = Controller.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if ((transition.From is null || transition.From == _state?.Name) && transition.To != _state?.Name
                && GetBool(transition.ParameterId) == transition.Value)
            {
                Enter(Controller.Find(transition.To)!);
                return;
            }
        }
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        _enteredAt = Engine.Clock.TimeAsDouble;
        _shown = -1;
        ShowFrame();
    }

    private void ShowFrame()
    {
        if (_state is not { Frames.Count: > 0 } state || Target is not { } image)
        {
            return;
        }
        var index = state.Interval <= 0
            ? 0
            : (long)Math.Floor((Engine.Clock.TimeAsDouble - _enteredAt + EngineClock.DueTolerance) / state.Interval);
        var frame = state.Loop ? (int)(index % state.Frames.Count) : (int)Math.Min(index, state.Frames.Count - 1);
        if (frame != _shown)
        {
            _shown = frame;
            image.Sprite = state.Frames[frame];
        }
    }
}
