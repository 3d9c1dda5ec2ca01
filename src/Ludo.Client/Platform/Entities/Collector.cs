/*
 * Subscribes to one or more groups and gathers each entity they report once, until the list is
 * cleared. The constructor pairs groups with trigger events by index and activates at once; group
 * events then reach Collect, which stores the entity and retains it. ClearCollectedEntities gives
 * those retains back, and Deactivate also clears, so a reader must take what it needs first.
 */
namespace Platform.Entities;

/// <inheritdoc cref="ICollector{TEntity}"/>
/// <remarks>Collected entities are retained until cleared, so a destroyed one is not reused while listed here.</remarks>
public sealed class Collector<TEntity> : ICollector<TEntity>
    where TEntity : Entity
{
    private readonly IGroup<TEntity>[] _groups;
    private readonly GroupEvent[] _groupEvents;
    private readonly EntitySet<TEntity> _collected = new();
    private readonly GroupChanged<TEntity> _onChanged;
    private readonly GroupUpdated<TEntity> _onUpdated;
    private bool _active;

    public Collector(IGroup<TEntity> group, GroupEvent groupEvent)
        : this([group], [groupEvent])
    {
    }

    public Collector(IGroup<TEntity>[] groups, GroupEvent[] groupEvents)
    {
        if (groups.Length != groupEvents.Length)
        {
            throw new ArgumentException("Every group needs one group event.", nameof(groupEvents));
        }

        _groups = groups;
        _groupEvents = groupEvents;
        // Kept in fields because Deactivate must remove the same delegates that Activate added; a
        // lambda written anew there would not match.
        _onChanged = (_, entity, _, _) => Collect(entity);
        _onUpdated = (_, entity, _, _, _) => Collect(entity);
        Activate();
    }

    public int count => _collected.count;

    public ReadOnlySpan<TEntity> collectedEntities => _collected.members;

    public void Activate()
    {
        // A second subscription would make the groups call each handler twice per change.
        if (_active)
        {
            return;
        }

        _active = true;
        for (var i = 0; i < _groups.Length; i++)
        {
            var group = _groups[i];
            var groupEvent = _groupEvents[i];
            // Updates count as additions: Added listens to added and updated, Removed to removed
            // alone, and any other value to all three.
            if (groupEvent != GroupEvent.Removed)
            {
                group.OnEntityAdded += _onChanged;
                group.OnEntityUpdated += _onUpdated;
            }

            if (groupEvent != GroupEvent.Added)
            {
                group.OnEntityRemoved += _onChanged;
            }
        }
    }

    public void Deactivate()
    {
        if (_active)
        {
            _active = false;
            foreach (var group in _groups)
            {
                group.OnEntityAdded -= _onChanged;
                group.OnEntityUpdated -= _onUpdated;
                group.OnEntityRemoved -= _onChanged;
            }
        }

        // Runs even when already inactive, so entities still held are released.
        ClearCollectedEntities();
    }

    public void ClearCollectedEntities()
    {
        foreach (var entity in _collected.members)
        {
            entity.Release();
        }

        _collected.Clear();
    }

    public void CopyCollectedEntitiesTo<T>(List<T> target)
        where T : class
    {
        foreach (var entity in _collected.members)
        {
            if (entity is T typed)
            {
                target.Add(typed);
            }
        }
    }

    public override string ToString() => $"Collector({string.Join(", ", _groups.Select(group => group.ToString()))})";

    private void Collect(TEntity entity)
    {
        // Add returns false for an entity already listed, so one retain matches the single Release
        // on clearing.
        if (_collected.Add(entity))
        {
            entity.Retain();
        }
    }
}
