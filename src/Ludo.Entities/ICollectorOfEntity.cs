namespace Platform.Entities;

/// <summary>Gathers, once each and in order, the entities that met its trigger since it was last cleared.</summary>
public interface ICollector<TEntity> : ICollector
    where TEntity : Entity
{
    /// <summary>
    /// Hands over the collected entities without releasing them: the returned list holds them in collection
    /// order, and the caller takes over their retains and must release each one. The collector keeps
    /// <paramref name="spare"/>, which must be empty, to collect into from now on; swapping lists instead of
    /// copying keeps the per-frame cost at one step per entity.
    /// </summary>
    List<TEntity> TakeCollectedEntities(List<TEntity> spare);
}
