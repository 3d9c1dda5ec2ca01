namespace Platform.Entities;

/// <summary>A collector seen without its entity type, as a system over several contexts holds it.</summary>
public interface ICollector
{
    int count { get; }

    /// <summary>Starts listening to the groups; a new collector is active already.</summary>
    void Activate();

    /// <summary>Stops listening and forgets what was collected.</summary>
    void Deactivate();

    void ClearCollectedEntities();

    /// <summary>Appends the collected entities that are of type <typeparamref name="T"/>, in collection order.</summary>
    void CopyCollectedEntitiesTo<T>(List<T> target)
        where T : class;
}
