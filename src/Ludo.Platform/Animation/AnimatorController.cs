namespace Platform.Animation;

/// <summary>
/// The states of an <see cref="Animator"/> (each a frame list with its speed and whether it loops),
/// the boolean parameters, and the transitions between states that the parameters drive.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _transitions = [];

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state entered first: the first one added.</summary>
    public AnimatorState? DefaultState => _states.Count > 0 ? _states[0] : null;

    public AnimatorController AddState(string name, IReadOnlyList<string> frames, float interval = 0.07f, bool loop = true)
    {
        _states.Add(new AnimatorState(name, frames, interval, loop));
        return this;
    }

    /// <summary>Goes from <paramref name="from"/> (null: from any state) to <paramref name="to"/> when the
    /// parameter <paramref name="parameter"/> equals <paramref name="value"/>.</summary>
    public AnimatorController AddTransition(string? from, string to, string parameter, bool value)
    {
        if (Find(to) is null || (from is not null && Find(from) is null))
        {
            throw new ArgumentException($"A transition names an unknown state ({from} -> {to}).");
        }
        _transitions.Add(new AnimatorTransition(from, to, Animator.StringToHash(parameter), value));
        return this;
    }

    /// <summary>The state of that name, or null; a loop rather than a matcher, since animators ask on every transition.</summary>
    public AnimatorState? Find(string name)
    {
        foreach (var state in _states)
        {
            if (state.Name == name)
            {
                return state;
            }
        }
        return null;
    }
}

public sealed record AnimatorState(string Name, IReadOnlyList<string> Frames, float Interval, bool Loop);

public sealed record AnimatorTransition(string? From, string To, int ParameterId, bool Value);
