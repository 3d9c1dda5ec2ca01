using Platform.Entities.Internal;

namespace Platform.Entities;

/// <summary>
/// Owns the entities of one catalogue: creates and reuses them, keeps their groups and entity indices
/// up to date, and holds the table of their components and one component pool per component index.
/// </summary>
public class Context<TEntity> : IContext<TEntity>, IEntityOwner
    where TEntity : Entity
{
    private readonly Func<TEntity> _entityFactory;
    private readonly int _startCreationIndex;
    private readonly ComponentPool?[] _componentPools;
    private readonly ComponentSlot[][] _columns;
    // Every entity object the context made sits at its storage slot for good; a destroyed one's slot goes on
    // the free list once nothing retains it. Creating and destroying then moves an int, not a reference.
    private TEntity[] _entitiesBySlot = [];
    private int[] _freeSlots = [];
    private int _freeCount;
    private int _count;
    private readonly Dictionary<IMatcher<TEntity>, Group<TEntity>> _groups = [];
    private readonly GroupBase[]?[] _groupsForIndex;
    private readonly int[] _announcersByIndex;
    private readonly Dictionary<string, IEntityIndex> _entityIndices = [];
    private TEntity[]? _entitiesCache;
    private int _creationIndex;
    private int _nextSlot;
    private int _capacity;

    public Context(int totalComponents, int startCreationIndex, ContextInfo contextInfo, Func<TEntity> entityFactory)
    {
        if (contextInfo.componentNames.Length != totalComponents)
        {
            throw EntityFailures.Setup($"Cannot create context '{contextInfo.name}'!", $"It has {totalComponents} component kinds but {contextInfo.componentNames.Length} component names; give one name per kind.");
        }

        this.totalComponents = totalComponents;
        this.contextInfo = contextInfo;
        _startCreationIndex = startCreationIndex;
        _creationIndex = startCreationIndex;
        _entityFactory = entityFactory;
        _componentPools = new ComponentPool?[totalComponents];
        _columns = new ComponentSlot[totalComponents][];
        for (var index = 0; index < totalComponents; index++)
        {
            _columns[index] = [];
        }

        _groupsForIndex = new GroupBase[]?[totalComponents];
        _announcersByIndex = new int[totalComponents];
    }

    public ContextInfo contextInfo { get; }

    public int totalComponents { get; }

    public int count => _count;

    public int reusableEntitiesCount => _freeCount;

    public int retainedEntitiesCount { get; private set; }

    public TEntity CreateEntity()
    {
        TEntity entity;
        if (_freeCount > 0)
        {
            entity = _entitiesBySlot[_freeSlots[--_freeCount]];
            entity.Reactivate(_creationIndex++);
        }
        else
        {
            entity = _entityFactory();
            if (_nextSlot == _capacity)
            {
                Grow();
            }

            _entitiesBySlot[_nextSlot] = entity;
            entity.Initialize(this, _nextSlot++, _creationIndex++, _columns, _componentPools, _groupsForIndex, _announcersByIndex, contextInfo);
        }

        _count++;
        entity.Retain();
        _entitiesCache = null;
        return entity;
    }

    public bool HasEntity(TEntity entity)
    {
        var slot = entity.storageSlot;
        return (uint)slot < (uint)_nextSlot && ReferenceEquals(_entitiesBySlot[slot], entity) && entity.isEnabled;
    }

    public TEntity[] GetEntities() => _entitiesCache ??= LiveEntitiesInCreationOrder();

    public TEntity[] GetEntities(IMatcher<TEntity> matcher) => GetGroup(matcher).GetEntities();

    public IGroup<TEntity> GetGroup(IMatcher<TEntity> matcher)
    {
        if (_groups.TryGetValue(matcher, out var existing))
        {
            return existing;
        }

        var group = new Group<TEntity>(matcher, _announcersByIndex);
        group.EnsureSlotRoom(_capacity);
        for (var slot = 0; slot < _nextSlot; slot++)
        {
            var entity = _entitiesBySlot[slot];
            if (entity.isEnabled)
            {
                group.HandleEntitySilently(entity);
            }
        }

        _groups.Add(matcher, group);
        foreach (var index in matcher.indices)
        {
            // A new array rather than a change in place, so that an entity walking the old one is not disturbed.
            _groupsForIndex[index] = [.. _groupsForIndex[index] ?? [], group];
        }

        return group;
    }

    public void DestroyAllEntities()
    {
        foreach (var entity in GetEntities())
        {
            // An earlier destroy may have destroyed this one too, through a handler.
            if (entity.isEnabled)
            {
                entity.Destroy();
            }
        }
    }

    public void ResetCreationIndex() => _creationIndex = _startCreationIndex;

    public void ClearComponentPools()
    {
        foreach (var pool in _componentPools)
        {
            pool?.Clear();
        }
    }

    public void ClearComponentPool(int index) => _componentPools[index]?.Clear();

    /// <summary>
    /// Fills the pool of that component index up to <paramref name="count"/> spare instances, so that the
    /// first adds of a kind (at a table being played) take one instead of allocating.
    /// </summary>
    public void ReserveComponents(int index, int count)
    {
        var pool = _componentPools[index] ??= new ComponentPool();
        var type = contextInfo.componentTypes[index];
        while (pool.Count < count)
        {
            pool.Push((IComponent)Activator.CreateInstance(type)!);
        }
    }

    public void Reset()
    {
        DestroyAllEntities();
        ResetCreationIndex();
    }

    public void AddEntityIndex(IEntityIndex entityIndex)
    {
        if (!_entityIndices.TryAdd(entityIndex.name, entityIndex))
        {
            throw EntityFailures.DuplicateEntityIndex(contextInfo.name, entityIndex.name);
        }
    }

    public IEntityIndex GetEntityIndex(string name) =>
        _entityIndices.TryGetValue(name, out var entityIndex) ? entityIndex : throw EntityFailures.UnknownEntityIndex(contextInfo.name, name);

    public override string ToString() => contextInfo.name;

    private TEntity[] LiveEntitiesInCreationOrder()
    {
        var live = new TEntity[_count];
        var next = 0;
        for (var slot = 0; slot < _nextSlot; slot++)
        {
            if (_entitiesBySlot[slot].isEnabled)
            {
                live[next++] = _entitiesBySlot[slot];
            }
        }

        Array.Sort(live, static (a, b) => a.creationIndex.CompareTo(b.creationIndex));
        return live;
    }

    private void Grow()
    {
        _capacity = Math.Max(16, _capacity * 2);
        for (var index = 0; index < _columns.Length; index++)
        {
            Array.Resize(ref _columns[index], _capacity);
        }

        Array.Resize(ref _entitiesBySlot, _capacity);
        Array.Resize(ref _freeSlots, _capacity);

        // Grown with the slots, which happens as entities are made: a table's entities joining and leaving
        // groups while a game is played then never grow a group's or a collector's table of slots.
        foreach (var group in _groups.Values)
        {
            group.EnsureSlotRoom(_capacity);
        }
    }

    void IEntityOwner.OnEntityDestroyed(Entity entity)
    {
        _count--;
        _entitiesCache = null;
        retainedEntitiesCount++;
        entity.Release();
    }

    void IEntityOwner.OnEntityReleased(Entity entity)
    {
        // A live entity is always retained by its context, so a release to zero means destroyed and free.
        retainedEntitiesCount--;
        _freeSlots[_freeCount++] = entity.storageSlot;
    }
}
