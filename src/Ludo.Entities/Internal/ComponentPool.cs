using System.Runtime.CompilerServices;

namespace Platform.Entities.Internal;

/// <summary>
/// The spare instances of one component index, last in first out. Entries are wrapped in a struct so
/// that storing one needs no array type check, which matters on the per-frame replace path.
/// </summary>
internal sealed class ComponentPool
{
    private Entry[] _entries = new Entry[4];
    private int _count;

    public int Count => _count;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Push(IComponent component)
    {
        if (_count == _entries.Length)
        {
            Grow();
        }

        _entries[_count++].component = component;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public IComponent Pop()
    {
        if (_count == 0)
        {
            ThrowEmpty();
        }

        ref var entry = ref _entries[--_count];
        var component = entry.component!;
        entry.component = null;
        return component;
    }

    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowEmpty() => throw EntityFailures.Setup("Cannot take a component from an empty pool!", "Check Count first, or take through the entity, which makes a new one when the pool is empty.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow() => Array.Resize(ref _entries, _entries.Length * 2);

    private struct Entry
    {
        public IComponent? component;
    }
}
