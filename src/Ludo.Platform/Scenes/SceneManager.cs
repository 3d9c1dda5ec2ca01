using Ludo.Protocol;
using Platform.Logging;

namespace Platform.Scenes;

/// <summary>
/// Scenes built in code by builders registered under a name. Loading is carried out at the start of
/// the next frame: the old tree is destroyed (its OnDisable and OnDestroy run, children first) except
/// the objects kept across scenes, then the new scene's builder lays out its objects.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Engine>> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>Name of the scene built last; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene was built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public bool IsLoadPending => _pending is not null;

    public IReadOnlyCollection<string> SceneNames => _builders.Keys;

    public void Register(string name, Action<Engine> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = builder;
    }

    public void Register(string name, ISceneBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Register(name, builder.Build);
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> to be loaded at the start of the next frame; the last
    /// request of a frame wins. An unknown name is logged and changes nothing.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"The scene {LogText.Quote(name)} is not registered; the current scene stays.");
            return;
        }
        _pending = name;
    }

    /// <summary>Keeps a root object and its tree alive through scene loads (a child is first moved to the roots).</summary>
    public void Keep(SceneObject target)
    {
        if (target.IsTemplate || target.IsDestroyed)
        {
            return;
        }
        if (target.Parent is not null)
        {
            target.SetParent(null);
        }
        target.IsKeptAcrossScenes = true;
    }

    internal void ProcessPendingLoad()
    {
        if (_pending is not { } name)
        {
            return;
        }
        _pending = null;
        _engine.DestroySceneRoots();
        ActiveSceneName = name;
        using (_engine.DeferActivation())
        {
            try
            {
                _builders[name](_engine);
            }
            catch (Exception exception)
            {
                Log.Error($"Building the scene \"{name}\" failed: {exception.Message}", exception);
            }
        }
        try
        {
            SceneLoaded?.Invoke(name);
        }
        catch (Exception exception)
        {
            Log.Error($"A scene-loaded handler of \"{name}\" failed: {exception.Message}", exception);
        }
    }
}
