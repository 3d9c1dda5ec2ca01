namespace Platform.Entities;

/// <summary>A context with its entity type: creating entities and asking for groups.</summary>
public interface IContext<TEntity> : IContext
    where TEntity : Entity
{
    TEntity CreateEntity();

    bool HasEntity(TEntity entity);

    /// <summary>The live entities in creation order; the same array is returned until an entity is created or destroyed.</summary>
    TEntity[] GetEntities();

    /// <summary>The entities of that matcher's group, in creation order; the group's own array, so do not modify it.</summary>
    TEntity[] GetEntities(IMatcher<TEntity> matcher);

    /// <summary>The group of that matcher; equal matchers share one group, which lives as long as the context.</summary>
    IGroup<TEntity> GetGroup(IMatcher<TEntity> matcher);
}
