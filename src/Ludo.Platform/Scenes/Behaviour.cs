using System.Collections;
using Platform.Threading;

namespace Platform.Scenes;

/// <summary>
/// A component of a <see cref="SceneObject"/>. Lifecycle, all on the main thread: <see cref="Awake"/>
/// when it first becomes live on an active object; <see cref="OnEnable"/> / <see cref="OnDisable"/> as it
/// becomes active and enabled or stops being so; <see cref="Start"/> before its first
/// <see cref="Update"/>; <see cref="OnDestroy"/> when destroyed (only if it had woken).
/// </summary>
/// <remarks>
/// <see cref="SceneObject.Instantiate"/> copies a component field by field; references to objects
/// and components inside the copied tree point at their copies, lists, arrays, dictionaries and sets
/// are copied (their elements mapped the same way), and fields holding an <see cref="IDeepCloneable"/>
/// get their own copy. Override <see cref="OnCloned"/> for anything else a copy must not share.
/// </remarks>
public abstract class Behaviour
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Engine Engine => SceneObject.Engine;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            // While AddComponent's configure step runs the component is not on its object yet; it wakes after.
            if (IsAttached)
            {
                Engine.RefreshComponent(this);
            }
        }
    }

    /// <summary>Enabled on an object that is active in the hierarchy (OnEnable has run).</summary>
    public bool IsActiveAndEnabled => IsEnabledInScene;

    public bool IsDestroyed { get; internal set; }

    /// <summary>On its object's component list (false during AddComponent's configure step).</summary>
    internal bool IsAttached { get; set; }

    internal bool IsAwake { get; set; }

    internal bool IsEnabledInScene { get; set; }

    internal bool IsStarted { get; set; }

    public bool IsDestroyPending { get; internal set; }

    /// <summary>Slot in the engine's update list, -1 when not in it.</summary>
    internal int UpdateSlot { get; set; } = -1;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Runs on a fresh copy made by <see cref="SceneObject.Instantiate"/>, after its references
    /// were remapped and before it wakes.</summary>
    protected virtual void OnCloned(CloneContext context)
    {
    }

    // The engine calls the lifecycle through these, so a game's overrides stay protected.
    /// <summary>
    /// Called when the object's own size changed, or a direct child came, went, moved, turned active or
    /// inactive, or changed its rectangle: what an arrangement of the children depends on.
    /// </summary>
    internal virtual void OnRectsChanged()
    {
    }

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeOnApplicationQuit() => OnApplicationQuit();

    internal void InvokeOnCloned(CloneContext context) => OnCloned(context);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a routine that ends when this object is destroyed or deactivated.</summary>
    public Routine StartRoutine(IEnumerator body) => Engine.Routines.Start(body, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    internal void Attach(SceneObject owner) => SceneObject = owner;

    internal Behaviour CloneShallow()
    {
        var copy = (Behaviour)MemberwiseClone();
        copy.IsAttached = false;
        copy.IsAwake = false;
        copy.IsEnabledInScene = false;
        copy.IsStarted = false;
        copy.IsDestroyed = false;
        copy.IsDestroyPending = false;
        copy.UpdateSlot = -1;
        return copy;
    }
}
