/*
 * Keeps the set of entities that satisfy a matcher up to date and announces who enters, leaves or
 * has a component replaced. Entities call HandleEntity after adding or removing a component and
 * UpdateEntity after a replace, for the groups registered under that index. Both tell the
 * collectors first and raise the public event afterwards. Reads are served from the set or from an
 * array cached until membership next changes.
 */
using System.Runtime.CompilerServices;
using Platform.Entities.Internal;

namespace Platform.Entities;

/// <inheritdoc cref="IGroup{TEntity}"/>
public sealed class Group<TEntity> : GroupBase, IGroup<TEntity>
    where TEntity : Entity
{
    private EntitySet<TEntity> _entities = new();
    /// <summary>
    /// Null whenever membership has changed since the array was last built; a replace leaves it
    /// valid.
    /// </summary>
    private TEntity[]? _entitiesCache;
    private Collector<TEntity>[] _addedCollectors = [];
    private Collector<TEntity>[] _removedCollectors = [];
    private GroupUpdated<TEntity>? _onEntityUpdated;

    /// <param name="announcersByIndex">The context's count of announcing groups per component index, kept up to date by this group.</param>
    internal Group(IMatcher<TEntity> matcher, int[] announcersByIndex)
        : base(announcersByIndex, matcher.indices)
    {
        this.matcher = matcher;
    }

    public event GroupChanged<TEntity>? OnEntityAdded;

    /// <summary>
    /// When a removal caused the exit, the component passed has already left the entity and goes to
    /// the pool once the groups of its index have been told, so a handler must copy any values it
    /// needs later.
    /// </summary>
    public event GroupChanged<TEntity>? OnEntityRemoved;

    /// <summary>
    /// Subscribing also changes how entities replace: while a group watching an index has a
    /// subscriber, ComponentToFillInPlace returns null for it, so the old values stay readable in a
    /// separate instance. With indices 3 and 5 watched, the first subscriber raises both counts by
    /// one, a second changes nothing, and removing the last lowers them again.
    /// </summary>
    public event GroupUpdated<TEntity>? OnEntityUpdated
    {
        add
        {
            _onEntityUpdated += value;
            SetAnnouncesUpdates(_onEntityUpdated != null);
        }

        remove
        {
            _onEntityUpdated -= value;
            SetAnnouncesUpdates(_onEntityUpdated != null);
        }
    }

    public IMatcher<TEntity> matcher { get; }

    public int count => _entities.count;

    public bool ContainsEntity(TEntity entity) => _entities.Contains(entity);

    /// <summary>
    /// Callers share this one array until membership changes, so they must not write to it.
    /// </summary>
    public TEntity[] GetEntities() => _entitiesCache ??= _entities.ToArrayInCreationOrder();

    public List<TEntity> GetEntities(List<TEntity> buffer)
    {
        if (_entitiesCache is { } cached)
        {
            buffer.Clear();
            buffer.AddRange(cached);
        }
        else
        {
            _entities.CopyInCreationOrder(buffer);
        }
        return buffer;
    }

    /// <summary>
    /// An empty group is a normal answer, null; two or more members are a misuse and throw.
    /// </summary>
    public TEntity? GetSingleEntity() => _entities.count switch
    {
        0 => null,
        1 => _entities[0],
        _ => throw EntityFailures.SeveralSingleEntities(ToString(), _entities.count),
    };

    public override string ToString() => $"Group({matcher})";

    /// <summary>Takes the entity in or out without announcing it; used while the group is first filled.</summary>
    internal void HandleEntitySilently(TEntity entity)
    {
        if (matcher.Matches(entity))
        {
            AddSilently(entity);
        }
        else
        {
            RemoveSilently(entity);
        }
    }

    // The entities that reach a group always belong to its context, so the cast is known to hold.
    /// <summary>Room for entities of storage slots below <paramref name="slots"/>, in the group and in its collectors.</summary>
    internal void EnsureSlotRoom(int slots)
    {
        _entities.EnsureSlotRoom(slots);
        foreach (var collector in _addedCollectors)
        {
            collector.EnsureSlotRoom(slots);
        }

        foreach (var collector in _removedCollectors)
        {
            collector.EnsureSlotRoom(slots);
        }
    }

    internal int slotRoom => _entities.slotRoom;

    /// <summary>
    /// Unsafe.As checks nothing at run time, so an entity of another type would not fail here but
    /// be misread later.
    /// </summary>
    internal override void HandleEntity(Entity entity, int index, IComponent component) =>
        HandleEntity(Unsafe.As<TEntity>(entity), index, component);

    internal override void UpdateEntity(Entity entity, int index, IComponent previous, IComponent replacement)
    {
        var typed = Unsafe.As<TEntity>(entity);
        // A replace leaves the set of carried indices as it was, so membership is looked up rather
        // than matched again. Collectors of removals are not told.
        if (_entities.Contains(typed))
        {
            foreach (var collector in _addedCollectors)
            {
                collector.Collect(typed);
            }

            _onEntityUpdated?.Invoke(this, typed, index, previous, replacement);
        }
    }

    /// <summary>
    /// Tells the collector about additions (and replacements) or removals by a direct call; collectors are
    /// on the per-frame path, where this saves the delegate invocation of the public events.
    /// </summary>
    internal void AddCollector(Collector<TEntity> collector, GroupEvent groupEvent)
    {
        // Added joins the first list only, Removed the second only, and AddedOrRemoved passes both
        // tests and joins both. Each change builds a new array, so a walk already under way
        // finishes over the old one.
        if (groupEvent != GroupEvent.Removed)
        {
            _addedCollectors = [.. _addedCollectors, collector];
        }

        if (groupEvent != GroupEvent.Added)
        {
            _removedCollectors = [.. _removedCollectors, collector];
        }
    }

    internal void RemoveCollector(Collector<TEntity> collector)
    {
        _addedCollectors = Array.FindAll(_addedCollectors, other => other != collector);
        _removedCollectors = Array.FindAll(_removedCollectors, other => other != collector);
    }

    private void HandleEntity(TEntity entity, int index, IComponent component)
    {
        // The entity has updated its component before calling, so the matcher sees the new state.
        // Only a real change of membership is announced: if either of two components satisfies the
        // matcher, gaining the second returns false from AddSilently and nobody is told.
        if (matcher.Matches(entity))
        {
            if (AddSilently(entity))
            {
                foreach (var collector in _addedCollectors)
                {
                    collector.Collect(entity);
                }

                OnEntityAdded?.Invoke(this, entity, index, component);
            }
        }
        else if (RemoveSilently(entity))
        {
            foreach (var collector in _removedCollectors)
            {
                collector.Collect(entity);
            }

            OnEntityRemoved?.Invoke(this, entity, index, component);
        }
    }

    private bool AddSilently(TEntity entity)
    {
        if (!_entities.Add(entity))
        {
            return false;
        }

        // Dropping the reference leaves arrays handed out earlier untouched, so a caller can add
        // or remove components while walking one.
        _entitiesCache = null;
        return true;
    }

    private bool RemoveSilently(TEntity entity)
    {
        if (!_entities.Remove(entity))
        {
            return false;
        }

        _entitiesCache = null;
        return true;
    }
}
