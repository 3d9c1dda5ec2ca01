using Platform.Threading;

namespace Platform;

/// <summary>
/// The current engine's clock and waits, for game code that has no engine reference at hand.
/// </summary>
public static class Time
{
    public static float time => Clock.Time;

    public static double timeAsDouble => Clock.TimeAsDouble;

    public static float deltaTime => Clock.DeltaTime;

    public static float unscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static int frameCount => Clock.FrameCount;

    public static float timeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Resumes on the main thread once <paramref name="seconds"/> of engine time have passed.</summary>
    public static EngineWait Delay(float seconds, CancellationToken cancellationToken = default) =>
        Engine.RequireCurrent().MainThread.Delay(seconds, cancellationToken);

    /// <summary>Resumes on the main thread in the next frame.</summary>
    public static EngineWait NextFrame(CancellationToken cancellationToken = default) =>
        Engine.RequireCurrent().MainThread.NextFrame(cancellationToken);

    private static EngineClock Clock => Engine.RequireCurrent().Clock;
}
