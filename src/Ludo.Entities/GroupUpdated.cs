namespace Platform.Entities;

/// <summary>A member of a group had the component of that index replaced (possibly with the same instance).</summary>
public delegate void GroupUpdated<TEntity>(IGroup<TEntity> group, TEntity entity, int index, IComponent previous, IComponent replacement)
    where TEntity : Entity;
