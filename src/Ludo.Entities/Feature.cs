/*
 * Sorts each system, as it is added, into one list per step by the interfaces it implements, so
 * that running a step walks its own list without type tests. A feature implements the four step
 * interfaces itself, so a nested one lands in all four lists and passes each step down to its own
 * members. Activating, deactivating and clearing reactive systems walk the full member list
 * instead and descend into nested features explicitly.
 */
namespace Platform.Entities;

/// <summary>
/// An ordered list of systems and nested lists. Each step visits the members in the order they were
/// added, depth first; a member takes part only in the steps it implements.
/// </summary>
public class Feature : IInitializeSystem, IExecuteSystem, ICleanupSystem, ITearDownSystem
{
    private readonly List<ISystem> _systems = [];
    private readonly List<IInitializeSystem> _initializeSystems = [];
    private readonly List<IExecuteSystem> _executeSystems = [];
    private readonly List<ICleanupSystem> _cleanupSystems = [];
    private readonly List<ITearDownSystem> _tearDownSystems = [];

    public Feature()
        : this(null)
    {
    }

    public Feature(string? name)
    {
        // Only null falls back to the type name, and that is the runtime type: a subclass that
        // passes no name is called after itself.
        this.name = name ?? GetType().Name;
    }

    public string name { get; }

    /// <summary>The direct members, in the order they were added.</summary>
    public IReadOnlyList<ISystem> systems => _systems;

    /// <summary>
    /// The tests are independent, so a system with several step interfaces enters several lists,
    /// and one added twice runs twice per step. Adding to a list while its step is walking it makes
    /// the walk throw, since a List may not change during foreach.
    /// </summary>
    public Feature Add(ISystem system)
    {
        _systems.Add(system);
        if (system is IInitializeSystem initializeSystem)
        {
            _initializeSystems.Add(initializeSystem);
        }

        if (system is IExecuteSystem executeSystem)
        {
            _executeSystems.Add(executeSystem);
        }

        if (system is ICleanupSystem cleanupSystem)
        {
            _cleanupSystems.Add(cleanupSystem);
        }

        if (system is ITearDownSystem tearDownSystem)
        {
            _tearDownSystems.Add(tearDownSystem);
        }

        return this;
    }

    public void Initialize()
    {
        foreach (var system in _initializeSystems)
        {
            system.Initialize();
        }
    }

    public void Execute()
    {
        foreach (var system in _executeSystems)
        {
            system.Execute();
        }
    }

    public void Cleanup()
    {
        foreach (var system in _cleanupSystems)
        {
            system.Cleanup();
        }
    }

    public void TearDown()
    {
        foreach (var system in _tearDownSystems)
        {
            system.TearDown();
        }
    }

    public void ActivateReactiveSystems()
    {
        foreach (var system in _systems)
        {
            // A nested feature is tested for first and only recursed into, which reaches reactive
            // systems at any depth in the order they were added.
            if (system is Feature nested)
            {
                nested.ActivateReactiveSystems();
            }
            else if (system is IReactiveSystem reactiveSystem)
            {
                reactiveSystem.Activate();
            }
        }
    }

    public void DeactivateReactiveSystems()
    {
        foreach (var system in _systems)
        {
            if (system is Feature nested)
            {
                nested.DeactivateReactiveSystems();
            }
            else if (system is IReactiveSystem reactiveSystem)
            {
                reactiveSystem.Deactivate();
            }
        }
    }

    public void ClearReactiveSystems()
    {
        foreach (var system in _systems)
        {
            if (system is Feature nested)
            {
                nested.ClearReactiveSystems();
            }
            else if (system is IReactiveSystem reactiveSystem)
            {
                reactiveSystem.Clear();
            }
        }
    }

    public override string ToString() => name;
}
