using Platform;
using Platform.Logging;
using Platform.Scenes;

namespace Common;

/// <summary>
/// The single instance of a scene object type: found in the scene, or created on an object of its own
/// when there is none, and kept across scene changes unless <see cref="_persistent"/> is turned off.
/// </summary>
public abstract class Singleton<T> : Singleton where T : Singleton<T>, new()
{
    private const string Kind = "Singleton";

    // One lock per closed type, as each type records its own instance.
    private static readonly object s_lock = new();
    private static T? s_instance;

    public bool _persistent = true;

    public static T? Instance
    {
        get
        {
            if (Quitting)
            {
                Log.Warning($"[{Kind}<{typeof(T).Name}>] Instance will not be returned because the application is quitting.");
                return null;
            }
            lock (s_lock)
            {
                if (IsUsable(s_instance))
                {
                    return s_instance;
                }
                s_instance = FindOrCreate(Engine.RequireCurrent());
                return s_instance;
            }
        }
    }

    protected sealed override void Start()
    {
        if (_persistent)
        {
            lock (s_lock)
            {
                // The object that is already recorded (found or created by Instance) is the one kept;
                // only a second object of the type goes.
                if (!IsUsable(s_instance) || ReferenceEquals(s_instance, this))
                {
                    s_instance = (T)this;
                    Engine.Scenes.Keep(SceneObject);
                }
                else
                {
                    Engine.Destroy(SceneObject);
                    return;
                }
            }
        }
        else
        {
            // A scene's own instance is recorded as it starts, so the first use in play needs no search of the scene.
            lock (s_lock)
            {
                if (!IsUsable(s_instance))
                {
                    s_instance = (T)this;
                }
            }
        }
        OnStart();
    }

    /// <summary>The start hook of the derived type; empty by default.</summary>
    protected virtual void OnStart()
    {
    }

    private static bool IsUsable(T? instance) =>
        instance is { IsDestroyed: false, IsDestroyPending: false } && ReferenceEquals(instance.Engine, Engine.Current);

    private static T FindOrCreate(Engine engine)
    {
        var found = engine.FindObjectsOfType<T>(includeInactive: true).Where(IsUsable).ToList();
        if (found.Count == 0)
        {
            Log.Info($"[{Kind}<{typeof(T).Name}>] An instance is needed in the scene and no existing instances were found, so a new instance will be created.");
            var holder = new SceneObject($"({Kind}){typeof(T).Name}");
            return holder.AddComponent<T>();
        }
        if (found.Count > 1)
        {
            Log.Warning($"[{Kind}<{typeof(T).Name}>] There should never be more than one {Kind} of type {typeof(T).Name} in the scene, but {found.Count} were found. The first instance found will be used, and all others will be destroyed.");
            foreach (var extra in found.Skip(1))
            {
                engine.Destroy(extra.SceneObject);
            }
        }
        return found[0];
    }
}
