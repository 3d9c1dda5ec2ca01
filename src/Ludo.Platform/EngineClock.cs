namespace Platform;

/// <summary>
/// The engine's clock. Time accumulates in double precision so that exact stepping in tests
/// (1.99 s, then 0.02 s) crosses a 2 s deadline exactly once and never early.
/// </summary>
public sealed class EngineClock
{
    /// <summary>Waits count as due this close before their deadline, absorbing float rounding of frame times.</summary>
    internal const double DueTolerance = 1e-6;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the engine started.</summary>
    public double TimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Frames ticked so far; the first <c>Tick</c> makes it 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Multiplies every frame's time: 0 pauses, 10 runs a test ten times faster.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : 1f;
    }

    internal bool IsDue(double deadline) => TimeAsDouble + DueTolerance >= deadline;

    internal void Advance(float deltaSeconds)
    {
        var dt = float.IsFinite(deltaSeconds) && deltaSeconds > 0 ? deltaSeconds : 0f;
        UnscaledDeltaTime = dt;
        UnscaledTimeAsDouble += dt;
        DeltaTime = dt * _timeScale;
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }
}
