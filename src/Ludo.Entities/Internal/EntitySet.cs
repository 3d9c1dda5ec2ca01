using System.Runtime.CompilerServices;

namespace Platform.Entities.Internal;

/// <summary>
/// A set of entities keyed by their storage slot in the owning context: constant-time add, remove and
/// test without hashing, and no allocation once it has grown to its working size. Removal moves the
/// last member into the gap, so the member order is insertion order only until the first removal.
/// Members are wrapped in a struct so that storing one needs no array type check. A struct itself, held in
/// its group's field, so that a membership test reads the group's arrays without a further object between.
/// </summary>
internal struct EntitySet<TEntity>
    where TEntity : Entity
{
    private static readonly Comparison<TEntity> s_byCreation = static (a, b) => a.creationIndex.CompareTo(b.creationIndex);

    private Member[] _members = new Member[8];
    private int[] _positionBySlot = new int[8];
    private int _count;

    public EntitySet()
    {
    }

    public readonly int count => _count;

    /// <summary>The storage slots below which an add needs no growth.</summary>
    public readonly int slotRoom => _positionBySlot.Length;

    public readonly TEntity this[int position] => _members[position].entity;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Contains(TEntity entity)
    {
        var slot = entity.storageSlot;
        return (uint)slot < (uint)_positionBySlot.Length && _positionBySlot[slot] != 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Add(TEntity entity)
    {
        var slot = entity.storageSlot;
        if (slot >= _positionBySlot.Length)
        {
            GrowPositions(slot);
        }
        else if (_positionBySlot[slot] != 0)
        {
            return false;
        }

        if (_count == _members.Length)
        {
            GrowMembers();
        }

        ref var member = ref _members[_count];
        member.entity = entity;
        member.slot = slot;
        _count++;
        // Positions are stored one-based so that the zeroed array means "absent".
        _positionBySlot[slot] = _count;
        return true;
    }

    public bool Remove(TEntity entity)
    {
        var slot = entity.storageSlot;
        if (slot >= _positionBySlot.Length || _positionBySlot[slot] == 0)
        {
            return false;
        }

        var position = _positionBySlot[slot] - 1;
        _positionBySlot[slot] = 0;
        _count--;
        if (position != _count)
        {
            _members[position] = _members[_count];
            _positionBySlot[_members[position].slot] = position + 1;
        }

        _members[_count] = default;
        return true;
    }

    public void EnsureSlotRoom(int slots)
    {
        if (_positionBySlot.Length < slots)
        {
            Array.Resize(ref _positionBySlot, slots);
        }
    }

    public void Clear()
    {
        for (var i = 0; i < _count; i++)
        {
            _positionBySlot[_members[i].slot] = 0;
        }

        Array.Clear(_members, 0, _count);
        _count = 0;
    }

    /// <summary>Copies the members, in set order, to the start of the span.</summary>
    public readonly void CopyTo(Span<TEntity> target)
    {
        for (var i = 0; i < _count; i++)
        {
            target[i] = _members[i].entity;
        }
    }

    /// <summary>The members in creation order, the order in which groups and contexts list their entities.</summary>
    public readonly TEntity[] ToArrayInCreationOrder()
    {
        var array = new TEntity[_count];
        CopyTo(array);
        Array.Sort(array, s_byCreation);
        return array;
    }

    /// <summary>Replaces the content of <paramref name="target"/> with the members in creation order.</summary>
    public readonly void CopyInCreationOrder(List<TEntity> target)
    {
        target.Clear();
        for (var i = 0; i < _count; i++)
        {
            target.Add(_members[i].entity);
        }
        target.Sort(s_byCreation);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void GrowPositions(int slot) => Array.Resize(ref _positionBySlot, Math.Max(slot + 1, _positionBySlot.Length * 2));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void GrowMembers() => Array.Resize(ref _members, _members.Length * 2);

    private struct Member
    {
        public TEntity entity;
        public int slot;
    }
}
