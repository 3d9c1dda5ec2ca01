using Platform.Entities.Internal;

namespace Platform.Entities;

/// <summary>
/// At most one entity per key, over the members of a group. The key function gets the entity and the
/// component that changed: on removal the entity no longer carries it, so the key must come from that
/// component when it is given. Null keys are not indexed.
/// </summary>
public sealed class PrimaryEntityIndex<TEntity, TKey> : IEntityIndex
    where TEntity : Entity
    where TKey : notnull
{
    private readonly IGroup<TEntity> _group;
    private readonly Func<TEntity, IComponent?, TKey?> _getKey;
    private readonly Dictionary<TKey, TEntity> _entities = [];

    public PrimaryEntityIndex(string name, IGroup<TEntity> group, Func<TEntity, IComponent?, TKey?> getKey)
    {
        this.name = name;
        _group = group;
        _getKey = getKey;
        Activate();
    }

    public string name { get; }

    public TEntity? GetEntity(TKey? key) => key is not null && _entities.TryGetValue(key, out var entity) ? entity : null;

    public void Activate()
    {
        Deactivate();
        _group.OnEntityAdded += OnEntityAdded;
        _group.OnEntityRemoved += OnEntityRemoved;
        _group.OnEntityUpdated += OnEntityUpdated;
        foreach (var entity in _group.GetEntities())
        {
            Add(entity, _getKey(entity, null));
        }
    }

    public void Deactivate()
    {
        _group.OnEntityAdded -= OnEntityAdded;
        _group.OnEntityRemoved -= OnEntityRemoved;
        _group.OnEntityUpdated -= OnEntityUpdated;
        _entities.Clear();
    }

    public override string ToString() => $"PrimaryEntityIndex({name})";

    private void OnEntityAdded(IGroup<TEntity> group, TEntity entity, int index, IComponent component) =>
        Add(entity, _getKey(entity, component));

    private void OnEntityRemoved(IGroup<TEntity> group, TEntity entity, int index, IComponent component) =>
        Remove(entity, _getKey(entity, component));

    private void OnEntityUpdated(IGroup<TEntity> group, TEntity entity, int index, IComponent previous, IComponent replacement)
    {
        Remove(entity, _getKey(entity, previous));
        Add(entity, _getKey(entity, replacement));
    }

    private void Add(TEntity entity, TKey? key)
    {
        if (key is null)
        {
            return;
        }

        if (!_entities.TryAdd(key, entity))
        {
            throw EntityFailures.DuplicateKey(name, key);
        }
    }

    private void Remove(TEntity entity, TKey? key)
    {
        if (key is not null && _entities.TryGetValue(key, out var indexed) && indexed == entity)
        {
            _entities.Remove(key);
        }
    }
}
