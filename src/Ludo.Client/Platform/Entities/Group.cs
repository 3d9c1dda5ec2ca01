/*
 * Keeps the set of entities that satisfy a matcher and announces changes to it. HandleEntity tests
 * the matcher again for the entity passed in, then adds it, removes it or leaves it alone. Added
 * and removed events fire only when membership really changes, while OnEntityUpdated reports a
 * replaced component on an entity that is already a member.
 */
namespace Platform.Entities;

/// <inheritdoc cref="IGroup{TEntity}"/>
public sealed class Group<TEntity> : IGroup<TEntity>
    where TEntity : Entity
{
    private readonly EntitySet<TEntity> _entities = new();
    private TEntity[]? _entitiesCache;

    internal Group(IMatcher<TEntity> matcher)
    {
        this.matcher = matcher;
    }

    public event GroupChanged<TEntity>? OnEntityAdded;

    public event GroupChanged<TEntity>? OnEntityRemoved;

    public event GroupUpdated<TEntity>? OnEntityUpdated;

    public IMatcher<TEntity> matcher { get; }

    public int count => _entities.count;

    public bool ContainsEntity(TEntity entity) => _entities.Contains(entity);

    /// <summary>
    /// Built on first request and then handed to every caller until membership changes, so treat it
    /// as read-only. A change drops the cache instead of editing the array, so a loop over an
    /// earlier result is undisturbed.
    /// </summary>
    public TEntity[] GetEntities() => _entitiesCache ??= _entities.ToArrayInCreationOrder();

    public List<TEntity> GetEntities(List<TEntity> buffer)
    {
        buffer.Clear();
        buffer.AddRange(GetEntities());
        return buffer;
    }

    public TEntity? GetSingleEntity() => _entities.count switch
    {
        0 => null,
        1 => _entities.members[0],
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

    internal void HandleEntity(TEntity entity, int index, IComponent component)
    {
        if (matcher.Matches(entity))
        {
            // The set and cache are already up to date when handlers run. An entity that was a
            // member and still matches raises nothing.
            if (AddSilently(entity))
            {
                OnEntityAdded?.Invoke(this, entity, index, component);
            }
        }
        else if (RemoveSilently(entity))
        {
            OnEntityRemoved?.Invoke(this, entity, index, component);
        }
    }

    internal void UpdateEntity(TEntity entity, int index, IComponent previous, IComponent replacement)
    {
        // The matcher is not run again here; current membership alone decides.
        if (_entities.Contains(entity))
        {
            OnEntityUpdated?.Invoke(this, entity, index, previous, replacement);
        }
    }

    private bool AddSilently(TEntity entity)
    {
        if (!_entities.Add(entity))
        {
            return false;
        }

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
