using System.Numerics;
using Platform.Animation;
using Platform.Audio;
using Platform.Input;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Storage;
using Platform.Threading;
using Platform.Tweening;

namespace Platform;

/// <summary>
/// The engine: clock, main-thread queue and routines, scenes and their object tree, input, tweens,
/// and the draw list. One frame is one <see cref="Tick"/>; the host then calls
/// <see cref="BuildDrawList"/>. Everything runs on the thread that ticks.
/// </summary>
public sealed partial class Engine
{
    private static readonly AsyncLocal<Engine?> s_current = new();

    private readonly List<SceneObject> _roots = [];

    private readonly List<Behaviour?> _updatables = [];

    private readonly List<SceneObject> _pendingObjects = [];

    private readonly List<Behaviour> _pendingComponents = [];

    private readonly SceneRenderer _renderer;

    private readonly List<IFrameAnimated> _animated = [];

    private IFrameAnimated[] _animatedSnapshot = new IFrameAnimated[16];

    private readonly Dictionary<Type, object> _shared = [];

    private readonly List<Action> _lateFrameSteps = [];

    private Vector2 _canvasSize = new(1280, 720);

    private int _activationSuspended;

    private bool _updatablesHaveHoles;

    public Engine()
    {
        Clock = new EngineClock();
        MainThread = new MainThreadQueue(Clock);
        Pictures = new PictureDownloader(Textures, MainThread);
        Routines = new RoutineRunner(Clock);
        Scenes = new SceneManager(this);
        _renderer = new SceneRenderer(this);
        Input = new InputSystem(this);
        Tweens = new TweenRunner(Clock);
        Audio = new SilentAudioBackend(Clock);
    }

    /// <summary>The engine of this flow of execution (set by <see cref="MakeCurrent"/>; flows into async work).</summary>
    public static Engine? Current => s_current.Value;

    public static Engine RequireCurrent() =>
        s_current.Value ?? throw new InvalidOperationException("No engine is current; create a host or call Engine.MakeCurrent first.");

    public EngineClock Clock { get; }

    public MainThreadQueue MainThread { get; }

    public RoutineRunner Routines { get; }

    public SceneManager Scenes { get; }

    public InputSystem Input { get; }

    public TweenRunner Tweens { get; }

    /// <summary>Sound output; silent until the host installs a device backend.</summary>
    public IAudioBackend Audio { get; set; }

    /// <summary>Named frame lists for frame animation (a character's idle frames, the rolling dice).</summary>
    public SpriteAtlasRegistry Atlases { get; } = new();

    public TextureRegistry Textures { get; } = new();

    /// <summary>Pictures fetched from web addresses into <see cref="Textures"/>; nothing is fetched until the host
    /// installs a decoder.</summary>
    public PictureDownloader Pictures { get; }

    /// <summary>The player's stored choices; in memory until the host installs a file-backed store.</summary>
    public PreferenceStore Preferences { get; set; } = PreferenceStore.InMemory();

    public ITextMeasurer TextMeasurer { get; set; } = new HeadlessTextMeasurer();

    /// <summary>Size of the reference canvas that roots are laid out in.</summary>
    public Vector2 CanvasSize
    {
        get => _canvasSize;
        set
        {
            if (value == _canvasSize)
            {
                return;
            }
            _canvasSize = value;
            for (var i = 0; i < _roots.Count; i++)
            {
                _roots[i].NotifySizeChanged();
            }
        }
    }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Set once the application quit notice went out.</summary>
    public bool HasQuit { get; private set; }

    public event Action? Quitting;

    public void MakeCurrent() => s_current.Value = this;

    /// <summary>The object kept for <typeparamref name="T"/> in this engine (a "last created" instance such as
    /// an overlay), so that each engine, and each test, has its own.</summary>
    public T? GetShared<T>() where T : class => _shared.TryGetValue(typeof(T), out var value) ? (T)value : null;

    public void SetShared<T>(T? value) where T : class
    {
        if (value is null)
        {
            _shared.Remove(typeof(T));
        }
        else
        {
            _shared[typeof(T)] = value;
        }
    }

    internal static void ClearCurrent() => s_current.Value = null;

    /// <summary>
    /// One frame: pending scene load, clock, main-thread queue and routines, input, per-frame updates,
    /// tweens, particles and frame animators, the late steps (layout), then the destroys asked for during the frame.
    /// </summary>
    public void Tick(float deltaSeconds)
    {
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.SynchronizationContext);
        try
        {
            Scenes.ProcessPendingLoad();
            Clock.Advance(deltaSeconds);
            MainThread.Pump();
            Routines.Pump();
            Input.Dispatch();
            RunUpdates();
            Tweens.Update();
            Animate();
            RunLateFrameSteps();
            ProcessDestroys();
            Input.EndFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>Clears <paramref name="list"/> and fills it with the visible objects in draw order.</summary>
    public void BuildDrawList(DrawList list) => _renderer.Build(list);

    /// <summary>Sends the application quit notice to every live behaviour, once.</summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }
        HasQuit = true;
        foreach (var component in FindObjectsOfType<Behaviour>(includeInactive: true))
        {
            if (component.IsAwake)
            {
                try
                {
                    component.InvokeOnApplicationQuit();
                }
                catch (Exception exception)
                {
                    LogFailure(component, "OnApplicationQuit", exception);
                }
            }
        }
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception exception)
        {
            Log.Error("A quit handler failed: " + exception.Message, exception);
        }
    }

    /// <summary>
    /// Adds a step run once a frame after the animation step and before the destroys: where a layer
    /// above the core settles what the frame's updates changed (the UI arranges its layouts there).
    /// </summary>
    internal void AddLateFrameStep(Action step) => _lateFrameSteps.Add(step);

    internal void RegisterAnimated(IFrameAnimated animated)
    {
        if (!_animated.Contains(animated))
        {
            _animated.Add(animated);
        }
    }

    internal void UnregisterAnimated(IFrameAnimated animated) => _animated.Remove(animated);

    internal void AddRoot(SceneObject root) => _roots.Add(root);

    internal void RemoveRoot(SceneObject root) => _roots.Remove(root);

    internal int RootIndex(SceneObject root) => _roots.IndexOf(root);

    internal void MoveRoot(SceneObject root, int index)
    {
        _roots.Remove(root);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
    }

    internal static void LogFailure(Behaviour component, string step, Exception exception) =>
        Log.Error($"{component.GetType().Name}.{step} on \"{component.SceneObject.Name}\" failed: {exception.Message}", exception);
}
