namespace Platform.Entities;

/// <summary>What an entity tells the context that created it, so that groups, indices and reuse stay in step.</summary>
internal interface IEntityOwner
{
    void OnComponentAdded(Entity entity, int index, IComponent component);

    void OnComponentRemoved(Entity entity, int index, IComponent component);

    void OnComponentReplaced(Entity entity, int index, IComponent previous, IComponent replacement);

    void OnEntityDestroyed(Entity entity);

    void OnEntityReleased(Entity entity);
}
