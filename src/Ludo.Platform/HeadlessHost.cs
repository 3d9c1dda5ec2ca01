using Platform.Rendering;
using Platform.Scenes;

namespace Platform;

/// <summary>
/// Runs an engine without a window, with exact clock steps, for tests and tools. Creating a host makes
/// its engine current for the creating flow of execution; disposing shuts the engine down (its objects'
/// OnDestroy handlers run) and restores the previous one.
/// </summary>
/// <remarks>
/// Inside a frame every <c>await</c> resumes on the main thread. Between frames, awaits on the engine
/// clock (<see cref="Time.Delay"/>) do too; a task awaited by game code called straight from a test
/// resumes wherever the test's context sends it, unless the host is made with
/// <c>installSynchronizationContext</c>, which (as the desktop host's main thread does) sends it to a
/// later frame. That option is for synchronous tests only: an async test awaiting its own tasks would
/// wait for a frame that never comes.
/// </remarks>
public sealed class HeadlessHost : IDisposable
{
    private readonly Engine? _previous;
    private readonly SynchronizationContext? _previousContext;

    public HeadlessHost(bool installSynchronizationContext = false)
    {
        _previous = Engine.Current;
        _previousContext = SynchronizationContext.Current;
        Engine = new Engine();
        Engine.MakeCurrent();
        if (installSynchronizationContext)
        {
            SynchronizationContext.SetSynchronizationContext(Engine.MainThread.SynchronizationContext);
        }
    }

    public Engine Engine { get; }

    /// <summary>The draw list filled by <see cref="Draw"/>.</summary>
    public DrawList DrawList { get; } = new();

    public double Time => Engine.Clock.TimeAsDouble;

    /// <summary>One frame of exactly <paramref name="seconds"/>.</summary>
    public void Step(float seconds) => Engine.Tick(seconds);

    public void RunFrames(int frames, float deltaSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Tick(deltaSeconds);
        }
    }

    /// <summary>Frames of <paramref name="deltaSeconds"/> until <paramref name="seconds"/> have passed; the
    /// last frame is shortened so the total is exact.</summary>
    public void RunFor(double seconds, float deltaSeconds = 1f / 60f)
    {
        if (deltaSeconds <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds));
        }
        var end = Engine.Clock.UnscaledTimeAsDouble + seconds;
        while (end - Engine.Clock.UnscaledTimeAsDouble > EngineClock.DueTolerance)
        {
            var remaining = end - Engine.Clock.UnscaledTimeAsDouble;
            Engine.Tick((float)Math.Min(deltaSeconds, remaining));
        }
    }

    /// <summary>Registers <paramref name="builder"/> under <paramref name="name"/>, loads it and runs one
    /// zero-length frame so its objects are awake and started.</summary>
    public void LoadScene(string name, Action<Engine>? builder = null)
    {
        if (builder is not null)
        {
            Engine.Scenes.Register(name, builder);
        }
        Engine.Scenes.LoadScene(name);
        Step(0);
    }

    /// <summary>Builds the draw list of the current state into <see cref="DrawList"/>.</summary>
    public DrawList Draw()
    {
        Engine.BuildDrawList(DrawList);
        return DrawList;
    }

    /// <summary>Clicks at a point and runs a zero-length frame so the click is handled.</summary>
    public void Click(float x, float y)
    {
        Engine.Input.Click(x, y);
        Step(0);
    }

    public void Dispose()
    {
        Engine.Shutdown();
        if (SynchronizationContext.Current == Engine.MainThread.SynchronizationContext)
        {
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        }
        if (Engine.Current == Engine)
        {
            if (_previous is null)
            {
                Engine.ClearCurrent();
            }
            else
            {
                _previous.MakeCurrent();
            }
        }
    }
}
