using System.Runtime.InteropServices;
using Platform.Entities.Internal;

namespace Platform.Entities;

/// <inheritdoc cref="ICollector{TEntity}"/>
/// <remarks>Collected entities are retained until cleared, so a destroyed one is not reused while listed here.</remarks>
public sealed class Collector<TEntity> : ICollector<TEntity>
    where TEntity : Entity
{
    private readonly Group<TEntity>[] _groups;
    private readonly GroupEvent[] _groupEvents;
    private readonly EntitySet<TEntity> _collected = new();
    private bool _active;

    public Collector(IGroup<TEntity> group, GroupEvent groupEvent)
        : this([group], [groupEvent])
    {
    }

    /// <param name="groups">Groups made by a context, which are the only kind there is.</param>
    public Collector(IGroup<TEntity>[] groups, GroupEvent[] groupEvents)
    {
        if (groups.Length != groupEvents.Length)
        {
            throw EntityFailures.Setup("Cannot create a collector!", "Give every group exactly one group event.");
        }

        _groups = groups.Select(group => group as Group<TEntity> ?? throw EntityFailures.Setup("Cannot create a collector!", "Collectors work on groups made by a context's GetGroup().")).ToArray();
        _groupEvents = groupEvents;
        Activate();
    }

    public int count => _collected.count;

    public void Activate()
    {
        if (_active)
        {
            return;
        }

        _active = true;
        for (var i = 0; i < _groups.Length; i++)
        {
            _groups[i].AddCollector(this, _groupEvents[i]);
        }
    }

    public void Deactivate()
    {
        if (_active)
        {
            _active = false;
            foreach (var group in _groups)
            {
                group.RemoveCollector(this);
            }
        }

        ClearCollectedEntities();
    }

    public void ClearCollectedEntities()
    {
        for (var i = 0; i < _collected.count; i++)
        {
            _collected[i].Release();
        }

        _collected.Clear();
    }

    public void CopyCollectedEntitiesTo<T>(List<T> target)
        where T : class
    {
        for (var i = 0; i < _collected.count; i++)
        {
            if (_collected[i] is T typed)
            {
                target.Add(typed);
            }
        }
    }

    public void TakeCollectedEntities(List<TEntity> target)
    {
        var start = target.Count;
        CollectionsMarshal.SetCount(target, start + _collected.count);
        _collected.CopyTo(CollectionsMarshal.AsSpan(target)[start..]);
        _collected.Clear();
    }

    public override string ToString() => $"Collector({string.Join(", ", _groups.Select(group => group.ToString()))})";

    internal void Collect(TEntity entity)
    {
        if (_collected.Add(entity))
        {
            entity.Retain();
        }
    }
}
