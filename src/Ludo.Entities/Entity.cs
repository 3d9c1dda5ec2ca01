using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Platform.Entities.Internal;

namespace Platform.Entities;

/// <summary>
/// The base of every generated entity type. A destroyed entity loses all its components and goes back
/// to its context, which reuses the object for a later <c>CreateEntity</c> once nothing retains it any
/// more: collectors and running reactive systems retain what they hold, so an entity they still list
/// is never handed out again under their feet.
/// </summary>
public abstract class Entity : IEntity
{
    // The context's table: one column per component index, one row per storage slot. Components of one
    // kind on neighbouring entities sit side by side, which keeps walks over many entities in cache.
    private ComponentSlot[][] _columns = [];
    private ComponentPool?[] _componentPools = [];
    private GroupBase[]?[] _groupsForIndex = [];
    private int[] _announcersByIndex = [];
    private IEntityOwner? _owner;
    private ContextInfo? _contextInfo;

    // Which indices the entity carries, one bit each, so that destroying it, matching it and listing its
    // components visit only what it has instead of every column. The first 64 indices live in the object
    // itself; a context with more kinds spills the rest into the array.
    private ulong _componentBits;
    private ulong[] _moreComponentBits = [];

    public int creationIndex { get; private set; }

    public bool isEnabled { get; private set; }

    public int retainCount { get; private set; }

    public int totalComponents => _columns.Length;

    public ContextInfo contextInfo => _contextInfo ?? throw EntityFailures.Setup("Cannot read the context of an entity that no context created!", "Create entities with context.CreateEntity().");

    /// <summary>The entity's place in its context's sets; stays with the object across reuse.</summary>
    internal int storageSlot { get; private set; }

    /// <summary>Binds a new entity object to its context; the pools and group lists are the context's own, shared by its entities.</summary>
    internal void Initialize(IEntityOwner owner, int slot, int creationIndex, ComponentSlot[][] columns, ComponentPool?[] componentPools, GroupBase[]?[] groupsForIndex, int[] announcersByIndex, ContextInfo contextInfo)
    {
        _announcersByIndex = announcersByIndex;
        _owner = owner;
        storageSlot = slot;
        _columns = columns;
        _componentPools = componentPools;
        _groupsForIndex = groupsForIndex;
        _contextInfo = contextInfo;
        _moreComponentBits = new ulong[Math.Max(0, (columns.Length - 1) >> 6)];
        Reactivate(creationIndex);
    }

    internal void Reactivate(int creationIndex)
    {
        this.creationIndex = creationIndex;
        isEnabled = true;
    }

    public void AddComponent(int index, IComponent component)
    {
        if (!isEnabled)
        {
            throw EntityFailures.NotEnabled(this, "add", index);
        }

        ref var slot = ref Slot(index);
        if (slot.component != null)
        {
            throw EntityFailures.AlreadyHasComponent(this, index);
        }

        slot.component = component;
        SetBit(index);
        var groups = _groupsForIndex[index];
        if (groups != null)
        {
            foreach (var group in groups)
            {
                group.HandleEntity(this, index, component);
            }
        }
    }

    public void ReplaceComponent(int index, IComponent? component)
    {
        if (!isEnabled)
        {
            throw EntityFailures.NotEnabled(this, "replace", index);
        }

        ref var slot = ref Slot(index);
        var previous = slot.component;
        if (previous == null)
        {
            if (component != null)
            {
                AddComponent(index, component);
            }

            return;
        }

        if (component == null)
        {
            RemoveExisting(index, previous);
            return;
        }

        if (ReferenceEquals(previous, component))
        {
            // The entity's own component, filled in place: nothing to store or to pool.
            AnnounceReplacement(index, previous, component);
            return;
        }

        slot.component = component;
        AnnounceReplacement(index, previous, component);

        // Returned to the pool only after the announcement, so that handlers (an index reading the old key) see it intact.
        GetComponentPool(index).Push(previous);
    }

    public void RemoveComponent(int index)
    {
        if (!isEnabled)
        {
            throw EntityFailures.NotEnabled(this, "remove", index);
        }

        var previous = Slot(index).component ?? throw EntityFailures.DoesNotHaveComponent(this, index);
        RemoveExisting(index, previous);
    }

    public IComponent? GetComponent(int index) => Slot(index).component;

    public bool HasComponent(int index)
    {
        if ((uint)index >= (uint)_columns.Length)
        {
            ThrowIndexOutOfRange();
        }

        return HasBit(index);
    }

    public bool HasComponents(int[] indices)
    {
        foreach (var index in indices)
        {
            if (!HasComponent(index))
            {
                return false;
            }
        }

        return true;
    }

    public bool HasAnyComponent(int[] indices)
    {
        foreach (var index in indices)
        {
            if (HasComponent(index))
            {
                return true;
            }
        }

        return false;
    }

    public IComponent[] GetComponents()
    {
        var result = new IComponent[CountComponents()];
        var next = 0;
        for (var index = NextIndex(0); index >= 0; index = NextIndex(index + 1))
        {
            result[next++] = Slot(index).component!;
        }

        return result;
    }

    public int[] GetComponentIndices()
    {
        var result = new int[CountComponents()];
        var next = 0;
        for (var index = NextIndex(0); index >= 0; index = NextIndex(index + 1))
        {
            result[next++] = index;
        }

        return result;
    }

    public void RemoveAllComponents()
    {
        // Each step asks afresh, because a group's handler may add or remove components of this entity.
        for (var index = NextIndex(0); index >= 0; index = NextIndex(index + 1))
        {
            RemoveExisting(index, Slot(index).component!);
        }
    }

    internal ComponentPool GetComponentPool(int index) => _componentPools[index] ??= new ComponentPool();

    /// <summary>
    /// A spare instance of that component index for the accessors to fill, or null when none is left.
    /// Untyped on purpose: the caller casts to its known type, which is cheaper than a generic cast.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected IComponent? TakePooledComponent(int index)
    {
        var pool = _componentPools[index];
        return pool is { Count: > 0 } ? pool.Pop() : null;
    }

    /// <summary>
    /// The entity's own component of that index for a replace to fill in place, then announced with
    /// <see cref="AnnounceFilledInPlace"/>; or null when the replace needs a separate instance: when the entity
    /// lacks the component, or when a group of the index announces replacements, whose listeners read the replaced values.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected IComponent? ComponentToFillInPlace(int index)
    {
        var current = Slot(index).component;
        return current != null && !AnnouncesUpdates(index) ? current : null;
    }

    /// <summary>Tells the groups of that index that a replace filled the entity's own component in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected void AnnounceFilledInPlace(int index, IComponent component) => AnnounceReplacement(index, component, component);

    public void Retain() => retainCount++;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Release()
    {
        var count = retainCount - 1;
        if (count <= 0)
        {
            ReleaseLast();
            return;
        }

        retainCount = count;
    }

    public void Destroy()
    {
        if (!isEnabled)
        {
            throw EntityFailures.DestroyedTwice(this);
        }

        RemoveAllComponents();
        isEnabled = false;
        _owner!.OnEntityDestroyed(this);
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(_contextInfo?.name ?? "Entity").Append('_').Append(creationIndex).Append('(');
        var first = true;
        for (var index = NextIndex(0); index >= 0; index = NextIndex(index + 1))
        {
            if (!first)
            {
                text.Append(", ");
            }

            text.Append(contextInfo.ComponentName(index));
            first = false;
        }

        return text.Append(')').ToString();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ReleaseLast()
    {
        if (retainCount == 0)
        {
            throw EntityFailures.ReleasedTooOften(this);
        }

        retainCount = 0;
        _owner!.OnEntityReleased(this);
    }

    private void RemoveExisting(int index, IComponent previous)
    {
        Slot(index).component = null;
        ClearBit(index);
        var groups = _groupsForIndex[index];
        if (groups != null)
        {
            foreach (var group in groups)
            {
                group.HandleEntity(this, index, previous);
            }
        }

        GetComponentPool(index).Push(previous);
    }

    /// <summary>The entity's cell in the column of that index.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref ComponentSlot Slot(int index) =>
        // Only the index is checked: the context grows every column before it hands out a new slot, so each
        // column has a cell for the slot of every entity it made.
        ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_columns[index]), storageSlot);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AnnounceReplacement(int index, IComponent previous, IComponent replacement)
    {
        var groups = _groupsForIndex[index];
        if (groups != null)
        {
            foreach (var group in groups)
            {
                group.UpdateEntity(this, index, previous, replacement);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool AnnouncesUpdates(int index) => _announcersByIndex[index] != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool HasBit(int index) =>
        ((index < 64 ? _componentBits : _moreComponentBits[(index >> 6) - 1]) & (1UL << index)) != 0;

    private void SetBit(int index)
    {
        if (index < 64)
        {
            _componentBits |= 1UL << index;
        }
        else
        {
            _moreComponentBits[(index >> 6) - 1] |= 1UL << index;
        }
    }

    private void ClearBit(int index)
    {
        if (index < 64)
        {
            _componentBits &= ~(1UL << index);
        }
        else
        {
            _moreComponentBits[(index >> 6) - 1] &= ~(1UL << index);
        }
    }

    /// <summary>The lowest index at or after <paramref name="start"/> that the entity carries, or -1.</summary>
    private int NextIndex(int start)
    {
        for (var word = start >> 6; word <= _moreComponentBits.Length; word++)
        {
            var bits = word == 0 ? _componentBits : _moreComponentBits[word - 1];
            if (word == start >> 6)
            {
                bits &= ulong.MaxValue << start;
            }

            if (bits != 0)
            {
                return (word << 6) + BitOperations.TrailingZeroCount(bits);
            }
        }

        return -1;
    }

    private int CountComponents()
    {
        var count = BitOperations.PopCount(_componentBits);
        foreach (var bits in _moreComponentBits)
        {
            count += BitOperations.PopCount(bits);
        }

        return count;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowIndexOutOfRange() => throw new IndexOutOfRangeException();
}
