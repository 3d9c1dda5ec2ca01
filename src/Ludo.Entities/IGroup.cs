namespace Platform.Entities;

/// <summary>The live set of a context's entities that match one matcher, listed in creation order.</summary>
public interface IGroup<TEntity>
    where TEntity : Entity
{
    event GroupChanged<TEntity>? OnEntityAdded;

    event GroupChanged<TEntity>? OnEntityRemoved;

    event GroupUpdated<TEntity>? OnEntityUpdated;

    IMatcher<TEntity> matcher { get; }

    int count { get; }

    bool ContainsEntity(TEntity entity);

    /// <summary>The members; the same array is returned until the membership changes, so do not modify it.</summary>
    TEntity[] GetEntities();

    /// <summary>Fills the buffer with the members (it is cleared first) and returns it.</summary>
    List<TEntity> GetEntities(List<TEntity> buffer);

    /// <summary>The only member, or null for an empty group; more than one member is a failure.</summary>
    TEntity? GetSingleEntity();
}
