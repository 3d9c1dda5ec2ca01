/*
 * Tests an entity against three sets of component indices: all of the first, at least one of the
 * second unless it is empty, none of the third. The static AllOf and AnyOf start a matcher;
 * NoneOf, and AnyOf called through the interface, build a further one from its sets. Sets are
 * sorted and freed of duplicates before the constructor derives the combined indices and the hash
 * from them. Matching, equality and text rely on these arrays, so their contents must not change
 * afterwards.
 */
using System.Text;

namespace Platform.Entities;

/// <summary>The framework's matcher; equal when the three index sets are equal, so equal matchers share one group.</summary>
public sealed class Matcher<TEntity> : IMatcher<TEntity>, IEquatable<Matcher<TEntity>>
    where TEntity : class, IEntity
{
    private readonly int _hash;
    /// <summary>
    /// Built at the first ToString and kept, so names assigned after that do not show.
    /// </summary>
    private string? _text;

    private Matcher(int[] allOf, int[] anyOf, int[] noneOf, string[]? componentNames)
    {
        allOfIndices = allOf;
        anyOfIndices = anyOf;
        noneOfIndices = noneOf;
        indices = Normalise(allOf.Concat(anyOf).Concat(noneOf));
        this.componentNames = componentNames;
        var hash = new HashCode();
        Add(ref hash, allOf);
        // The separators keep the sets apart: index 1 as all-of feeds 1, -1, -2, while as any-of
        // it feeds -1, 1, -2.
        hash.Add(-1);
        Add(ref hash, anyOf);
        hash.Add(-2);
        Add(ref hash, noneOf);
        _hash = hash.ToHashCode();
    }

    public int[] indices { get; }

    public int[] allOfIndices { get; }

    public int[] anyOfIndices { get; }

    public int[] noneOfIndices { get; }

    /// <summary>Display names only; they take no part in matching or equality.</summary>
    public string[]? componentNames { get; set; }

    public static Matcher<TEntity> AllOf(params int[] indices) => new(Normalise(indices), [], [], null);

    /// <summary>
    /// Only the combined indices of the operands count: one with all-of 1 and none-of 2 makes both
    /// 1 and 2 required here.
    /// </summary>
    public static Matcher<TEntity> AllOf(params IMatcher<TEntity>[] matchers) =>
        new(Merge(matchers), [], [], NamesOf(matchers));

    public static Matcher<TEntity> AnyOf(params int[] indices) => new([], Normalise(indices), [], null);

    public static Matcher<TEntity> AnyOf(params IMatcher<TEntity>[] matchers) =>
        new([], Merge(matchers), [], NamesOf(matchers));

    /// <summary>
    /// Implemented explicitly because the static AnyOf already has this signature; chaining it
    /// therefore needs a reference typed as IMatcher.
    /// </summary>
    IMatcher<TEntity> IMatcher<TEntity>.AnyOf(params int[] indices) => WithAnyOf(indices, null);

    IMatcher<TEntity> IMatcher<TEntity>.AnyOf(params IMatcher<TEntity>[] matchers) => WithAnyOf(Merge(matchers), NamesOf(matchers));

    public IMatcher<TEntity> NoneOf(params int[] indices) => WithNoneOf(indices, null);

    public IMatcher<TEntity> NoneOf(params IMatcher<TEntity>[] matchers) => WithNoneOf(Merge(matchers), NamesOf(matchers));

    public bool Matches(TEntity entity) =>
        entity.HasComponents(allOfIndices)
        && (anyOfIndices.Length == 0 || entity.HasAnyComponent(anyOfIndices))
        && (noneOfIndices.Length == 0 || !entity.HasAnyComponent(noneOfIndices));

    /// <summary>
    /// Comparing hashes first rejects unequal matchers cheaply; the arrays then decide, and being
    /// sorted they compare as sets.
    /// </summary>
    public bool Equals(Matcher<TEntity>? other) =>
        other != null
        && _hash == other._hash
        && allOfIndices.AsSpan().SequenceEqual(other.allOfIndices)
        && anyOfIndices.AsSpan().SequenceEqual(other.anyOfIndices)
        && noneOfIndices.AsSpan().SequenceEqual(other.noneOfIndices);

    public override bool Equals(object? obj) => obj is Matcher<TEntity> other && Equals(other);

    public override int GetHashCode() => _hash;

    public override string ToString() => _text ??= BuildText();

    /// <summary>
    /// Adding 5 and 1 to any-of 2, 5 gives 1, 2, 5; names already present win over the new ones.
    /// </summary>
    private Matcher<TEntity> WithAnyOf(int[] indices, string[]? names) =>
        new(allOfIndices, Normalise(anyOfIndices.Concat(indices)), noneOfIndices, componentNames ?? names);

    private Matcher<TEntity> WithNoneOf(int[] indices, string[]? names) =>
        new(allOfIndices, anyOfIndices, Normalise(noneOfIndices.Concat(indices)), componentNames ?? names);

    private static int[] Normalise(IEnumerable<int> indices) => indices.Distinct().Order().ToArray();

    private static int[] Merge(IMatcher<TEntity>[] matchers) => Normalise(matchers.SelectMany(matcher => matcher.indices));

    /// <summary>
    /// The first name table found serves all operands, so they need to share one index numbering
    /// for the text to be right.
    /// </summary>
    private static string[]? NamesOf(IMatcher<TEntity>[] matchers) =>
        matchers.Select(matcher => matcher.componentNames).FirstOrDefault(names => names != null);

    private static void Add(ref HashCode hash, int[] indices)
    {
        foreach (var index in indices)
        {
            hash.Add(index);
        }
    }

    private string BuildText()
    {
        var text = new StringBuilder();
        AppendPart(text, "AllOf", allOfIndices);
        AppendPart(text, "AnyOf", anyOfIndices);
        AppendPart(text, "NoneOf", noneOfIndices);
        return text.ToString();
    }

    private void AppendPart(StringBuilder text, string label, int[] part)
    {
        if (part.Length == 0)
        {
            return;
        }

        // Parts are joined by a dot, as in AllOf(1, 3).NoneOf(5).
        if (text.Length > 0)
        {
            text.Append('.');
        }

        text.Append(label).Append('(');
        for (var i = 0; i < part.Length; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }

            var index = part[i];
            // An index past the end of the names is shown as its number.
            text.Append(componentNames != null && index < componentNames.Length ? componentNames[index] : index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        text.Append(')');
    }
}
