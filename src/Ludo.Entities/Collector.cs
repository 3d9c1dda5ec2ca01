using System.Runtime.CompilerServices;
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
    // The collected entities in order, in an array of the collector's own rather than a list, which saves the
    // list's indirection and bookkeeping on the per-entity path.
    private TEntity[] _collected = new TEntity[8];
    private int _count;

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

    public int count => _count;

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
        foreach (var entity in _collected.AsSpan(0, _count))
        {
            entity.Release();
        }

        Forget();
    }

    public void CopyCollectedEntitiesTo<T>(List<T> target)
        where T : class
    {
        foreach (var entity in _collected.AsSpan(0, _count))
        {
            if (entity is T typed)
            {
                target.Add(typed);
            }
        }
    }

    public List<TEntity> TakeCollectedEntities(List<TEntity> spare)
    {
        if (spare.Count != 0)
        {
            throw EntityFailures.Setup("Cannot take the collected entities!", "Give the collector an empty list to take them into.");
        }

        CollectionsMarshal.SetCount(spare, _count);
        _collected.AsSpan(0, _count).CopyTo(CollectionsMarshal.AsSpan(spare));
        Forget();
        return spare;
    }

    public override string ToString() => $"Collector({string.Join(", ", _groups.Select(group => group.ToString()))})";

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Collect(TEntity entity)
    {
        var slot = entity.storageSlot;
        var rounds = _roundBySlot;
        ref var stamp = ref (uint)slot < (uint)rounds.Length ? ref rounds[slot] : ref GrowRounds(slot);
        if (stamp == _round)
        {
            return;
        }

        stamp = _round;
        var count = _count;
        var collected = _collected;
        if ((uint)count >= (uint)collected.Length)
        {
            collected = GrowCollected();
        }

        // Stored through a reference: the array is made here with the exact entity type, so the store needs no type check.
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(collected), count) = entity;
        _count = count + 1;
        entity.Retain();
    }

    /// <summary>Empties the collection without releasing: the entities were released, or their retains handed on.</summary>
    private void Forget()
    {
        // The array keeps its stale references: they hold nothing the context does not hold already, and the
        // next round overwrites them.
        _count = 0;
        StartRound();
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
    private TEntity[] GrowCollected()
    {
        Array.Resize(ref _collected, _collected.Length * 2);
        return _collected;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private ref int GrowRounds(int slot)
    {
        Array.Resize(ref _roundBySlot, Math.Max(slot + 1, _roundBySlot.Length * 2));
        return ref _roundBySlot[slot];
    }
}
