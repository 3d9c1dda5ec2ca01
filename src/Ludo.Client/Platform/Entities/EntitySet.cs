namespace Platform.Entities;

/// <summary>
/// A set of entities keyed by their slot in the owning context: constant-time add, remove and test
/// without hashing, and no allocation once it has grown to its working size. Removal moves the last
/// member into the gap, so the member order is insertion order only until the first removal.
/// </summary>
internal sealed class EntitySet<TEntity>
    where TEntity : Entity
{
    private TEntity[] _members = new TEntity[8];
    private int[] _positionBySlot = new int[8];
    private int _count;

    public int count => _count;

    public ReadOnlySpan<TEntity> members => new(_members, 0, _count);

    public bool Contains(TEntity entity)
    {
        var slot = entity.storageSlot;
        return slot < _positionBySlot.Length && _positionBySlot[slot] != 0;
    }

    public bool Add(TEntity entity)
    {
        var slot = entity.storageSlot;
        if (slot >= _positionBySlot.Length)
        {
            Array.Resize(ref _positionBySlot, Math.Max(slot + 1, _positionBySlot.Length * 2));
        }
        else if (_positionBySlot[slot] != 0)
        {
            return false;
        }

        if (_count == _members.Length)
        {
            Array.Resize(ref _members, _members.Length * 2);
        }

        _members[_count] = entity;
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
            var last = _members[_count];
            _members[position] = last;
            _positionBySlot[last.storageSlot] = position + 1;
        }

        _members[_count] = null!;
        return true;
    }

    public void Clear()
    {
        for (var i = 0; i < _count; i++)
        {
            _positionBySlot[_members[i].storageSlot] = 0;
            _members[i] = null!;
        }

        _count = 0;
    }

    /// <summary>The members in creation order, the order in which groups and contexts list their entities.</summary>
    public TEntity[] ToArrayInCreationOrder()
    {
        var array = members.ToArray();
        Array.Sort(array, static (a, b) => a.creationIndex.CompareTo(b.creationIndex));
        return array;
    }
}
