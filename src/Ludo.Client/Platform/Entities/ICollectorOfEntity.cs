namespace Platform.Entities;

/// <summary>Gathers, once each and in order, the entities that met its trigger since it was last cleared.</summary>
public interface ICollector<TEntity> : ICollector
    where TEntity : Entity
{
    ReadOnlySpan<TEntity> collectedEntities { get; }
}
