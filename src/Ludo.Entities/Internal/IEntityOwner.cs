namespace Platform.Entities.Internal;

/// <summary>What an entity tells the context that created it about its life; component changes go to the groups directly.</summary>
internal interface IEntityOwner
{
    void OnEntityDestroyed(Entity entity);

    void OnEntityReleased(Entity entity);
}
