namespace Platform.Entities;

/// <summary>A context seen without its entity type: what scene code does to every context alike.</summary>
public interface IContext
{
    ContextInfo contextInfo { get; }

    int totalComponents { get; }

    /// <summary>The number of live entities.</summary>
    int count { get; }

    /// <summary>Destroyed entities that are ready to be handed out again.</summary>
    int reusableEntitiesCount { get; }

    /// <summary>Destroyed entities that something still retains, so they cannot be reused yet.</summary>
    int retainedEntitiesCount { get; }

    void DestroyAllEntities();

    void ResetCreationIndex();

    void ClearComponentPools();

    void ClearComponentPool(int index);

    /// <summary>Destroys every entity and restarts the creation index; groups and entity indices stay.</summary>
    void Reset();

    void AddEntityIndex(IEntityIndex entityIndex);

    IEntityIndex GetEntityIndex(string name);
}
