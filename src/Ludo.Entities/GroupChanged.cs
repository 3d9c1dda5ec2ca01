namespace Platform.Entities;

/// <summary>An entity entered or left a group because the component of that index was added or removed.</summary>
public delegate void GroupChanged<TEntity>(IGroup<TEntity> group, TEntity entity, int index, IComponent component)
    where TEntity : Entity;
