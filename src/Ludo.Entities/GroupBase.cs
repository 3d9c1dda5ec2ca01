namespace Platform.Entities;

/// <summary>
/// The side of a group that entities drive directly when a component of a watched index changes,
/// without going through their context. Only <see cref="Group{TEntity}"/> derives from it.
/// </summary>
public abstract class GroupBase
{
    private protected GroupBase()
    {
    }

    /// <summary>Whether anyone listens for replacements in this group, and so reads the replaced component.</summary>
    internal bool announcesUpdates { get; private protected set; }

    internal abstract void HandleEntity(Entity entity, int index, IComponent component);

    internal abstract void UpdateEntity(Entity entity, int index, IComponent previous, IComponent replacement);
}
