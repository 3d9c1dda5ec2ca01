/*
 * Wraps an immutable array so that a default struct, whose array was never set, counts as empty in
 * length, enumeration, equality and hash.
 */
using System.Collections;
using System.Collections.Immutable;

namespace Ludo.Entity.Generator;

/// <summary>An immutable array compared by its elements, so that unchanged declarations keep the pipeline's cache.</summary>
internal readonly struct EquatableArray<T> : IEquatable<EquatableArray<T>>, IEnumerable<T>
    where T : IEquatable<T>
{
    private readonly ImmutableArray<T> _items;

    public EquatableArray(ImmutableArray<T> items)
    {
        _items = items;
    }

    public int Length => _items.IsDefault ? 0 : _items.Length;

    /// <summary>
    /// Has no guard for a default value, where any index throws; bound it by Length first.
    /// </summary>
    public T this[int index] => _items[index];

    public bool Equals(EquatableArray<T> other) => Length == other.Length && this.SequenceEqual(other);

    public override bool Equals(object? obj) => obj is EquatableArray<T> other && Equals(other);

    /// <summary>
    /// Order-sensitive, and consistent with Equals: default and empty both give 17, while item
    /// hashes 1, 2 give (17 * 31 + 1) * 31 + 2 = 16370.
    /// </summary>
    public override int GetHashCode()
    {
        var hash = 17;
        foreach (var item in this)
        {
            hash = (hash * 31) + item.GetHashCode();
        }

        return hash;
    }

    public IEnumerator<T> GetEnumerator() => (_items.IsDefault ? ImmutableArray<T>.Empty : _items).AsEnumerable().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
