using Platform;
using Platform.Threading;

namespace Ludo;

/// <summary>
/// The sounds of one engine asked for a little later (a capture's sound once the capturer arrives), each on
/// a timer taken from the engine's own set and given back when it has played, so that a delay allocates
/// nothing once the set has grown to the sounds a game has in flight.
/// </summary>
internal sealed class DelayedSounds
{
    private readonly Engine _engine;
    private readonly Stack<Pending> _free = new();

    private DelayedSounds(Engine engine) => _engine = engine;

    public static DelayedSounds Of(Engine engine)
    {
        if (engine.GetShared<DelayedSounds>() is { } kept)
        {
            return kept;
        }
        var made = new DelayedSounds(engine);
        engine.SetShared(made);
        return made;
    }

    /// <summary>Grows the free set to at least <paramref name="count"/> waits.</summary>
    public void Reserve(int count)
    {
        for (var made = _free.Count; made < count; made++)
        {
            _free.Push(new Pending(this));
        }
    }

    public void Play(SoundType soundType, float delay, float lastSeconds)
    {
        var pending = _free.Count > 0 ? _free.Pop() : new Pending(this);
        pending.SoundType = soundType;
        pending.LastSeconds = lastSeconds;
        pending.Timer.Start(delay);
    }

    private sealed class Pending
    {
        private readonly DelayedSounds _owner;

        public Pending(DelayedSounds owner)
        {
            _owner = owner;
            Timer = new EngineTimer(owner._engine, Due);
        }

        public EngineTimer Timer { get; }

        public SoundType SoundType { get; set; }

        public float LastSeconds { get; set; }

        private void Due()
        {
            _owner._free.Push(this);
            AudioService.Singleton.Play(SoundType, LastSeconds);
        }
    }
}
