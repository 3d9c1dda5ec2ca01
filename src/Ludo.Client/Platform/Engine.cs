/*
 * Keeps a tree of scene objects alive and carries their behaviours through their lifecycle, one
 * frame per Tick. ApplyActivation walks the tree to work out which objects are active, and
 * RefreshComponent turns that, with each component's own flag, into Awake, OnEnable or OnDisable.
 * Enabled components sit in one update list that RunUpdates goes through for Start and Update.
 * Destroy only queues its target and ProcessDestroys carries it out at the end of the frame, while
 * DestroySceneRoots acts at once. DeferActivation holds back the component callbacks while objects
 * are built, which Instantiate relies on. An exception from a behaviour's callback is caught and
 * logged, so one failing component does not stop the frame.
 */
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
using Platform.UI;

namespace Platform;

/// <summary>
/// The engine: clock, main-thread queue and routines, scenes and their object tree, input, tweens,
/// and the draw list. One frame is one <see cref="Tick"/>; the host then calls
/// <see cref="BuildDrawList"/>. Everything runs on the thread that ticks.
/// </summary>
public sealed class Engine
{
    /// <summary>
    /// Being async-local, the value follows the execution flow, not the process: tests running in
    /// parallel can each have their own engine, and code started from a flow inherits the engine
    /// set there.
    /// </summary>
    private static readonly AsyncLocal<Engine?> s_current = new();

    private readonly List<SceneObject> _roots = [];
    /// <summary>
    /// Enabled components in the order they were enabled; each one's UpdateSlot is its index here.
    /// A component that leaves is replaced by null, so the other slots stay valid until RunUpdates
    /// closes the gaps.
    /// </summary>
    private readonly List<Behaviour?> _updatables = [];
    /// <summary>
    /// Objects waiting for ProcessDestroys. Their IsDestroyPending flag keeps an object from being
    /// queued twice.
    /// </summary>
    private readonly List<SceneObject> _pendingObjects = [];
    private readonly List<Behaviour> _pendingComponents = [];
    private readonly SceneRenderer _renderer;
    private readonly List<IFrameAnimated> _animated = [];
    /// <summary>
    /// Reused by Animate from frame to frame and grown when needed, so the copy it takes normally
    /// allocates nothing.
    /// </summary>
    private IFrameAnimated[] _animatedSnapshot = new IFrameAnimated[16];
    private readonly Dictionary<Type, object> _shared = [];
    /// <summary>
    /// Number of open DeferActivation scopes; component callbacks are held back while it is above
    /// zero.
    /// </summary>
    private int _activationSuspended;
    private bool _updatablesHaveHoles;

    /// <summary>
    /// The clock comes first because the queue, routines, tweens and audio are built on it. The
    /// scene manager, renderer and input system receive an engine still under construction, so
    /// their constructors must not use parts assigned further down; for the scene manager that
    /// includes Input, Tweens and Audio.
    /// </summary>
    public Engine()
    {
        Clock = new EngineClock();
        MainThread = new MainThreadQueue(Clock);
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

    /// <summary>The player's stored choices; in memory until the host installs a file-backed store.</summary>
    public PreferenceStore Preferences { get; set; } = PreferenceStore.InMemory();

    public ITextMeasurer TextMeasurer { get; set; } = new HeadlessTextMeasurer();

    /// <summary>Size of the reference canvas that roots are laid out in.</summary>
    public Vector2 CanvasSize { get; set; } = new(1280, 720);

    /// <summary>
    /// A live, read-only view of the root list, not a copy: it changes as roots are added, moved or
    /// destroyed, so a loop over it must not cause such changes.
    /// </summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Set once the application quit notice went out.</summary>
    public bool HasQuit { get; private set; }

    public event Action? Quitting;

    /// <summary>
    /// Sets the engine for the calling flow and what it starts afterwards. Set inside an async
    /// method, it is not seen by that method's caller once the method returns.
    /// </summary>
    public void MakeCurrent() => s_current.Value = this;

    /// <summary>The object kept for <typeparamref name="T"/> in this engine (a "last created" instance such as
    /// an overlay), so that each engine, and each test, has its own.</summary>
    public T? GetShared<T>() where T : class => _shared.TryGetValue(typeof(T), out var value) ? (T)value : null;

    /// <summary>
    /// The key is the type argument, not the value's runtime type, so an object stored under a base
    /// type is found only by asking for that base type. Null removes the entry.
    /// </summary>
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
    /// tweens, particles and frame animators, layout groups, then the destroys asked for during the frame.
    /// </summary>
    public void Tick(float deltaSeconds)
    {
        var previousContext = SynchronizationContext.Current;
        // An await inside a behaviour captures this context, so its continuation is posted to the
        // engine's main-thread queue. The finally block puts the caller's context back even when a
        // phase throws.
        SynchronizationContext.SetSynchronizationContext(MainThread.SynchronizationContext);
        try
        {
            Scenes.ProcessPendingLoad();
            // The clock moves before the phases that read it, so the queue, routines, updates,
            // tweens and animators of one frame see the same time.
            Clock.Advance(deltaSeconds);
            MainThread.Pump();
            Routines.Pump();
            Input.Dispatch();
            // Components enabled by the load, queue, routine or input phases are already in the
            // update list here, so they get Start and Update in this same frame.
            RunUpdates();
            Tweens.Update();
            Animate();
            Layout();
            // Comes after updates, tweens, animation and layout, so an object destroyed during the
            // frame remains usable by those phases until they are done.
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
        // Set before the handlers run, so a handler that calls Quit again returns at once instead
        // of notifying everyone twice.
        HasQuit = true;
        // The search returns its own list, so handlers may create or destroy objects without
        // disturbing the loop. Inactive objects are included, but a component that never woke is
        // not told.
        foreach (var component in FindObjectsOfType<Behaviour>(includeInactive: true))
        {
            if (component.IsAwake)
            {
                try
                {
                    component.OnApplicationQuit();
                }
                catch (Exception exception)
                {
                    LogFailure(component, nameof(Behaviour.OnApplicationQuit), exception);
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
    /// Holds back Awake and OnEnable of everything created or activated until the returned scope ends,
    /// so that a builder can set fields after AddComponent; scene builds and instantiation do this.
    /// </summary>
    public IDisposable DeferActivation()
    {
        // Scopes nest. With two open the count is 2; closing the inner one leaves 1 and wakes
        // nothing, and closing the outer one reaches 0 and lets ResumeActivation run the callbacks
        // held back.
        _activationSuspended++;
        return new ActivationScope(this);
    }

    /// <summary>
    /// Depth first, a parent before its children and roots in list order; the first match wins when
    /// names repeat. An inactive object hides its whole subtree, so a child below it is not found
    /// even if its own active flag is set.
    /// </summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (FindIn(root, name) is { } found)
            {
                return found;
            }
        }
        return null;

        static SceneObject? FindIn(SceneObject node, string name)
        {
            if (!node.ActiveInHierarchy)
            {
                return null;
            }
            if (node.Name == name)
            {
                return node;
            }
            foreach (var child in node.Children)
            {
                if (FindIn(child, name) is { } found)
                {
                    return found;
                }
            }
            return null;
        }
    }

    /// <summary>
    /// The type may be an interface as well as a component class. Unless inactive objects are asked
    /// for, the search skips an inactive object with everything below it; destroyed objects are
    /// skipped either way.
    /// </summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in _roots)
        {
            Collect(root, results, includeInactive);
        }
        return results;

        static void Collect(SceneObject node, List<T> results, bool includeInactive)
        {
            if (node.IsDestroyed || (!includeInactive && !node.ActiveInHierarchy))
            {
                return;
            }
            node.GetComponents(results);
            foreach (var child in node.Children)
            {
                Collect(child, results, includeInactive);
            }
        }
    }

    /// <summary>Destroys at the end of the frame; asked between frames, at the end of the next one.</summary>
    public void Destroy(SceneObject target)
    {
        if (target.IsDestroyed || target.IsDestroyPending)
        {
            return;
        }
        target.IsDestroyPending = true;
        _pendingObjects.Add(target);
    }

    /// <summary>
    /// Destroys one component and leaves its object alive. It is queued like an object, and within
    /// the frame's destroy pass the queued components go before the queued objects.
    /// </summary>
    public void Destroy(Behaviour component)
    {
        if (component.IsDestroyed || component.IsDestroyPending)
        {
            return;
        }
        component.IsDestroyPending = true;
        _pendingComponents.Add(component);
    }

    /// <summary>
    /// Copies a whole tree in three passes: copy the objects and components, point the copies'
    /// fields at each other, then call OnCloned. Activation is held back throughout, so Awake first
    /// sees a finished copy. It runs as the using block ends, before the caller gets the result,
    /// unless the caller has its own scope open.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"The object \"{original.Name}\" was destroyed.", nameof(original));
        }
        if (parent is { IsTemplate: true })
        {
            throw new ArgumentException("Copies are made below live objects only.", nameof(parent));
        }
        using (DeferActivation())
        {
            var context = new CloneContext();
            var copies = new List<Behaviour>();
            var root = CopyTree(original, parent, context, copies);
            // Needs the complete tree: a component may refer to an object copied after it, whose
            // copy the context learns only once CopyTree is done. OnCloned has its own loop so
            // that it never meets a copy not yet remapped.
            foreach (var copy in copies)
            {
                context.RemapFields(copy);
            }
            foreach (var copy in copies)
            {
                try
                {
                    copy.OnCloned(context);
                }
                catch (Exception exception)
                {
                    LogFailure(copy, nameof(Behaviour.OnCloned), exception);
                }
            }
            return root;
        }
    }

    internal void RegisterAnimated(IFrameAnimated animated)
    {
        // Registering twice must not list an animator twice, or it would advance two steps per
        // frame.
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
        // The index counts positions after the removal. With three roots and index 5, two are
        // left, the index is clamped to 2 and the root ends up last; a negative index puts it
        // first.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
    }

    /// <summary>Brings the active-in-hierarchy flags of <paramref name="node"/>'s tree, and its components'
    /// lifecycle, in line with the active flags.</summary>
    internal void RefreshActivation(SceneObject node)
    {
        // A root has no parent to ask, so it counts as having an active one unless it is a
        // template.
        var parentActive = node.Parent?.ActiveInHierarchy ?? !node.IsTemplate;
        ApplyActivation(node, parentActive);
    }

    /// <summary>
    /// Compares what a component should be with what it was last told, and makes at most the
    /// callbacks that close the gap. Calling it again with nothing changed does nothing, which is
    /// what lets ResumeActivation walk the whole tree. While a scope is open it returns without
    /// effect, and the closing walk catches up.
    /// </summary>
    internal void RefreshComponent(Behaviour component)
    {
        if (_activationSuspended > 0 || component.IsDestroyed)
        {
            return;
        }
        var node = component.SceneObject;
        if (node.ActiveInHierarchy)
        {
            if (!component.IsAwake)
            {
                // Set before the call, so an Awake that leads back here is not run a second time,
                // and one that throws is not retried.
                component.IsAwake = true;
                try
                {
                    component.Awake();
                }
                catch (Exception exception)
                {
                    LogFailure(component, nameof(Behaviour.Awake), exception);
                }
                // Awake may have destroyed the component or switched its object off; OnEnable must
                // not follow then.
                if (component.IsDestroyed || !node.ActiveInHierarchy)
                {
                    return;
                }
            }
            if (component.Enabled && !component.IsEnabledInScene)
            {
                // The flag and the list entry are in place before OnEnable, so a handler that
                // disables its own component finds a consistent state and is taken out again
                // properly.
                component.IsEnabledInScene = true;
                AddUpdatable(component);
                try
                {
                    component.OnEnable();
                }
                catch (Exception exception)
                {
                    LogFailure(component, nameof(Behaviour.OnEnable), exception);
                }
                return;
            }
            // Leaves when wish and state agree: enabled and running, or disabled and not running.
            // Only a component switched off while running goes on to Disable.
            if (component.Enabled || !component.IsEnabledInScene)
            {
                return;
            }
        }
        else if (!component.IsEnabledInScene)
        {
            return;
        }
        Disable(component);
    }

    /// <summary>Destroys every root that is not kept across scenes, at once.</summary>
    internal void DestroySceneRoots()
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            // Destroy handlers can remove further roots, so the list may shrink by more than one
            // per step. Going backwards and checking the index again keeps the loop within range.
            if (i < _roots.Count && !_roots[i].IsKeptAcrossScenes)
            {
                DestroyNow(_roots[i]);
            }
        }
    }

    internal static void LogFailure(Behaviour component, string step, Exception exception) =>
        Log.Error($"{component.GetType().Name}.{step} on \"{component.SceneObject.Name}\" failed: {exception.Message}", exception);

    private void ApplyActivation(SceneObject node, bool parentActive)
    {
        // The flag is updated even while activation is held back; only the component callbacks
        // wait. Find and layout therefore already see objects built inside an open scope.
        node.ActiveInHierarchy = parentActive && node.ActiveSelf && !node.IsDestroyed && !node.IsTemplate;
        if (_activationSuspended == 0)
        {
            var components = node.MutableComponents;
            // The count is read anew at each step, so a component added by another one's Awake is
            // still visited. An object's components are refreshed before its children, so parents
            // wake first.
            for (var i = 0; i < components.Count; i++)
            {
                RefreshComponent(components[i]);
            }
        }
        var children = node.MutableChildren;
        for (var i = 0; i < children.Count; i++)
        {
            // Reads the flag again instead of reusing an earlier value, because a callback just
            // run may have switched this object off.
            ApplyActivation(children[i], node.ActiveInHierarchy);
        }
    }

    private void ResumeActivation()
    {
        if (--_activationSuspended > 0)
        {
            return;
        }
        for (var i = 0; i < _roots.Count; i++)
        {
            // There is no record of what was held back, so every root is walked. Components
            // already in the right state return from RefreshComponent without a callback.
            ApplyActivation(_roots[i], parentActive: true);
        }
    }

    private void Disable(Behaviour component)
    {
        // State first, callback second: an OnDisable that leads back here finds the component
        // already off, and its Update is not called any more even if this happens in the middle of
        // RunUpdates.
        component.IsEnabledInScene = false;
        RemoveUpdatable(component);
        try
        {
            component.OnDisable();
        }
        catch (Exception exception)
        {
            LogFailure(component, nameof(Behaviour.OnDisable), exception);
        }
    }

    private void AddUpdatable(Behaviour component)
    {
        component.UpdateSlot = _updatables.Count;
        _updatables.Add(component);
    }

    private void RemoveUpdatable(Behaviour component)
    {
        if (component.UpdateSlot >= 0)
        {
            // Emptied rather than removed, since removal would shift the later components, making
            // their slots wrong and a running update loop skip one.
            _updatables[component.UpdateSlot] = null;
            component.UpdateSlot = -1;
            _updatablesHaveHoles = true;
        }
    }

    private void RunUpdates()
    {
        if (_updatablesHaveHoles)
        {
            // Closes the gaps in place and keeps the order. From A, null, C: A stays at 0, C moves
            // to 1 with its slot updated, and the one entry left over is cut off. The write
            // position never passes the read position, so nothing is overwritten unread.
            var kept = 0;
            for (var i = 0; i < _updatables.Count; i++)
            {
                if (_updatables[i] is { } component)
                {
                    component.UpdateSlot = kept;
                    _updatables[kept++] = component;
                }
            }
            _updatables.RemoveRange(kept, _updatables.Count - kept);
            _updatablesHaveHoles = false;
        }
        // Components enabled during this phase are appended past the count and start next frame.
        var count = _updatables.Count;
        // A separate loop, so that all Starts of the frame come before its first Update. The
        // started flag is set before the call, so a component whose Start throws is not started
        // again and still gets its updates.
        for (var i = 0; i < count; i++)
        {
            if (_updatables[i] is { IsStarted: false } component)
            {
                component.IsStarted = true;
                try
                {
                    component.Start();
                }
                catch (Exception exception)
                {
                    LogFailure(component, nameof(Behaviour.Start), exception);
                }
            }
        }
        for (var i = 0; i < count; i++)
        {
            // Empty slots fail the pattern, which skips components disabled earlier in this phase.
            // One disabled and enabled again has a new slot past the count and resumes next frame.
            if (_updatables[i] is { IsStarted: true } component)
            {
                try
                {
                    component.Update();
                }
                catch (Exception exception)
                {
                    LogFailure(component, nameof(Behaviour.Update), exception);
                }
            }
        }
    }

    private void Animate()
    {
        // A snapshot, because an animator may switch itself off (and leave the list) while it runs.
        var count = _animated.Count;
        if (_animatedSnapshot.Length < count)
        {
            // At least doubles, so growth is rare: a 17th animator takes the array from 16 to 32
            // places.
            _animatedSnapshot = new IFrameAnimated[Math.Max(count, _animatedSnapshot.Length * 2)];
        }
        _animated.CopyTo(_animatedSnapshot);
        var dt = Clock.DeltaTime;
        for (var i = 0; i < count; i++)
        {
            try
            {
                // Taken from the snapshot, so an animator unregistered by an earlier one in this
                // loop still gets this frame's step.
                _animatedSnapshot[i].Animate(dt);
            }
            catch (Exception exception)
            {
                Log.Error("An animation step failed: " + exception.Message, exception);
            }
        }
        // Drops the references, so the reused array does not keep finished animators alive.
        Array.Clear(_animatedSnapshot, 0, count);
    }

    private void Layout()
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            LayoutTree(_roots[i]);
        }
    }

    // Children first: a group that fits its content is sized before its parent arranges it.
    private void LayoutTree(SceneObject node)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }
        var children = node.MutableChildren;
        for (var i = 0; i < children.Count; i++)
        {
            LayoutTree(children[i]);
        }
        var components = node.MutableComponents;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { IsActiveAndEnabled: true } group)
            {
                try
                {
                    group.Arrange();
                }
                catch (Exception exception)
                {
                    LogFailure(group, "Arrange", exception);
                }
            }
        }
    }

    private void ProcessDestroys()
    {
        // Destroys asked for by OnDestroy handlers are carried out in the same pass.
        for (var i = 0; i < _pendingComponents.Count; i++)
        {
            // The component leaves its object's list here, so if the object is queued too,
            // DestroyNow does not meet the component again.
            DestroyComponentNow(_pendingComponents[i]);
        }
        _pendingComponents.Clear();
        for (var i = 0; i < _pendingObjects.Count; i++)
        {
            DestroyNow(_pendingObjects[i]);
        }
        _pendingObjects.Clear();
    }

    /// <summary>
    /// Works from the bottom up: children go first, then this object's components, then the object
    /// leaves its parent or the root list. An object queued along with its parent is already
    /// destroyed when its own turn comes, and the first check skips it.
    /// </summary>
    private void DestroyNow(SceneObject node)
    {
        if (node.IsDestroyed)
        {
            return;
        }
        var children = node.MutableChildren;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (i < children.Count)
            {
                DestroyNow(children[i]);
            }
        }
        // Cleared before the handlers run, so an OnDisable that sets Enabled again cannot bring
        // the component back to life.
        node.ActiveInHierarchy = false;
        var components = node.MutableComponents;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].IsEnabledInScene)
            {
                Disable(components[i]);
            }
        }
        // Starts only after every component here is disabled, so an OnDestroy handler finds its
        // siblings switched off already. Components that never woke get no OnDestroy but are
        // marked destroyed all the same.
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsAwake && !component.IsDestroyed)
            {
                try
                {
                    component.OnDestroy();
                }
                catch (Exception exception)
                {
                    LogFailure(component, nameof(Behaviour.OnDestroy), exception);
                }
            }
            component.IsDestroyed = true;
        }
        node.IsDestroyed = true;
        node.DetachForDestroy();
    }

    private void DestroyComponentNow(Behaviour component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        if (component.IsEnabledInScene)
        {
            Disable(component);
        }
        if (component.IsAwake)
        {
            try
            {
                component.OnDestroy();
            }
            catch (Exception exception)
            {
                LogFailure(component, nameof(Behaviour.OnDestroy), exception);
            }
        }
        component.IsDestroyed = true;
        // The object lives on, so the dead component must leave its list; otherwise later
        // activation and layout walks would keep visiting it.
        component.SceneObject.MutableComponents.Remove(component);
    }

    /// <summary>
    /// Copies an object before its children, giving each child copy the new parent, and records
    /// each original with its copy in the context for the later remapping. Destroyed components and
    /// children are left out; ones only queued for destruction are still copied.
    /// </summary>
    private SceneObject CopyTree(SceneObject original, SceneObject? parent, CloneContext context, List<Behaviour> copies)
    {
        var copy = SceneObject.CreateDetachedCopy(this, original, parent);
        context.Add(original, copy);
        foreach (var component in original.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            // A shallow copy still refers to the original's objects; RemapFields in Instantiate
            // redirects those references.
            var componentCopy = component.CloneShallow();
            componentCopy.Attach(copy);
            copy.MutableComponents.Add(componentCopy);
            componentCopy.IsAttached = true;
            context.Add(component, componentCopy);
            copies.Add(componentCopy);
        }
        foreach (var child in original.Children)
        {
            if (!child.IsDestroyed)
            {
                CopyTree(child, copy, context, copies);
            }
        }
        return copy;
    }

    private sealed class ActivationScope(Engine engine) : IDisposable
    {
        /// <summary>
        /// Makes a second Dispose harmless: counting down twice for one scope would end an outer
        /// scope early and wake objects still being built.
        /// </summary>
        private bool _disposed;

        public void Dispose()
        {
            if (!_disposed)
            {
                _disposed = true;
                engine.ResumeActivation();
            }
        }
    }
}
