namespace Platform.Entities;

/// <summary>Gathers, once each and in order, the entities that met its trigger since it was last cleared.</summary>
public interface ICollector<TEntity> : ICollector
    where TEntity : Entity
{
    /// <summary>
    /// Appends the collected entities to <paramref name="target"/> in collection order and forgets them
    /// without releasing them: the caller takes over their retains and must release each one.
    /// </summary>
    void TakeCollectedEntities(List<TEntity> target);
}
