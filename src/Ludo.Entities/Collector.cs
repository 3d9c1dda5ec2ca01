using System.Runtime.CompilerServices;
using Platform.Entities.Internal;

namespace Platform.Entities;

/// <inheritdoc cref="ICollector{TEntity}"/>
/// <remarks>Collected entities are retained until cleared, so a destroyed one is not reused while listed here.</remarks>
public sealed class Collector<TEntity> : ICollector<TEntity>
    where TEntity : Entity
{
    private readonly Group<TEntity>[] _groups;
    private readonly GroupEvent[] _groupEvents;
    private List<TEntity> _collected = new(8);

    // An entity is in the current collection when its slot's stamp equals the current round; starting a new
    // round forgets every member at once, without a write per member.
    private int[] _roundBySlot = new int[8];
    private int _round = 1;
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

    public int count => _collected.Count;

    public void Activate()
    {
        if (_active)
        {
            return;
        }

        _active = true;
        for (var i = 0; i < _groups.Length; i++)
        {
            // An inactive collector missed what its groups grew to meanwhile.
            EnsureSlotRoom(_groups[i].slotRoom);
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
        foreach (var entity in _collected)
        {
            entity.Release();
        }

        _collected.Clear();
        StartRound();
    }

    public void CopyCollectedEntitiesTo<T>(List<T> target)
        where T : class
    {
        foreach (var entity in _collected)
        {
            if (entity is T typed)
            {
                target.Add(typed);
            }
        }
    }

    public List<TEntity> TakeCollectedEntities(List<TEntity> spare)
    {
        if (spare.Count != 0 || ReferenceEquals(spare, _collected))
        {
            throw EntityFailures.Setup("Cannot take the collected entities!", "Give the collector an empty list of your own to collect into next.");
        }

        var collected = _collected;

        // Grown now to what the last round needed, so that a steady frame allocates nothing from its second one on.
        spare.EnsureCapacity(collected.Count);
        _collected = spare;
        StartRound();
        return collected;
    }

    public override string ToString() => $"Collector({string.Join(", ", _groups.Select(group => group.ToString()))})";

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Collect(TEntity entity)
    {
        var slot = entity.storageSlot;
        if ((uint)slot >= (uint)_roundBySlot.Length)
        {
            GrowRounds(slot);
        }
        else if (_roundBySlot[slot] == _round)
        {
            return;
        }

        _roundBySlot[slot] = _round;
        _collected.Add(entity);
        entity.Retain();
    }

    /// <summary>Room for entities of storage slots below <paramref name="slots"/>; its groups grow it with theirs.</summary>
    internal void EnsureSlotRoom(int slots)
    {
        if (_roundBySlot.Length < slots)
        {
            Array.Resize(ref _roundBySlot, slots);
        }
    }

    private void StartRound()
    {
        if (++_round == int.MaxValue)
        {
            Array.Clear(_roundBySlot);
            _round = 1;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void GrowRounds(int slot) => Array.Resize(ref _roundBySlot, Math.Max(slot + 1, _roundBySlot.Length * 2));
}
