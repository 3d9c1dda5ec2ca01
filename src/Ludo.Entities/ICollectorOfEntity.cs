namespace Platform.Entities;

/// <summary>Gathers, once each and in order, the entities that met its trigger since it was last cleared.</summary>
public interface ICollector<TEntity> : ICollector
    where TEntity : Entity
{
    /// <summary>
    /// Hands over the collected entities without releasing them: they are put, in collection order, into
    /// <paramref name="spare"/>, which must be empty and is returned, and the caller takes over their retains
    /// and must release each one. The collector starts afresh, with no allocation once its room has grown.
    /// </summary>
    List<TEntity> TakeCollectedEntities(List<TEntity> spare);
}
