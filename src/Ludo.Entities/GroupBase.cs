namespace Platform.Entities;

/// <summary>
/// The side of a group that entities drive directly when a component of a watched index changes,
/// without going through their context. Only <see cref="Group{TEntity}"/> derives from it.
/// </summary>
public abstract class GroupBase
{
    // The context's count, per component index, of its groups that announce replacements; shared with its entities,
    // so that a replace learns with one read whether anybody reads the replaced component.
    private readonly int[] _announcersByIndex;
    private readonly int[] _watchedIndices;

    private protected GroupBase(int[] announcersByIndex, int[] watchedIndices)
    {
        _announcersByIndex = announcersByIndex;
        _watchedIndices = watchedIndices;
    }

    /// <summary>Whether anyone listens for replacements in this group, and so reads the replaced component.</summary>
    internal bool announcesUpdates { get; private set; }

    internal abstract void HandleEntity(Entity entity, int index, IComponent component);

    internal abstract void UpdateEntity(Entity entity, int index, IComponent previous, IComponent replacement);

    private protected void SetAnnouncesUpdates(bool value)
    {
        if (value == announcesUpdates)
        {
            return;
        }

        announcesUpdates = value;
        foreach (var index in _watchedIndices)
        {
            _announcersByIndex[index] += value ? 1 : -1;
        }
    }
}
