/*
 * Exercises entities whose component indices span several 64-bit words. One test checks listing,
 * lookup, printing and destruction for chosen indices, another changes the entity while it is
 * being destroyed, and the last probes the index bounds. Flags are set through TestEntity.SetFlag,
 * so any index can be used without a component class of its own.
 */
using Platform.Entities;

namespace Ludo.Entities.Tests;

/// <summary>A context with more kinds than fit in one 64-bit word, so that indices on both sides of it are exercised.</summary>
public sealed class WideContextTests
{
    /// <summary>
    /// 130 is two full words plus two: indices 0 to 63, 64 to 127, then 128 and 129 in a third.
    /// </summary>
    private const int Kinds = 130;

    private readonly Context<TestEntity> _context = new(Kinds, 0, new ContextInfo("Wide", [.. Enumerable.Range(0, Kinds).Select(index => $"K{index}")], [.. Enumerable.Repeat(typeof(FlagComponent), Kinds)]), static () => new TestEntity());

    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 63, 64 })]
    [InlineData(new[] { 1, 62, 65, 127, 128, 129 })]
    public void An_entity_lists_tests_and_loses_exactly_the_kinds_it_carries(int[] indices)
    {
        var entity = _context.CreateEntity();
        foreach (var index in indices)
        {
            entity.SetFlag(index, true);
        }

        // The cases list their indices in ascending order, and the entity must report them in that
        // same order.
        Assert.Equal(indices, entity.GetComponentIndices());
        Assert.Equal(indices.Length, entity.GetComponents().Length);
        Assert.All(Enumerable.Range(0, Kinds), index => Assert.Equal(indices.Contains(index), entity.HasComponent(index)));
        Assert.Equal(indices.Length == 1 ? $"Wide_0(K{indices[0]})" : $"Wide_0({string.Join(", ", indices.Select(index => $"K{index}"))})", entity.ToString());

        var group = _context.GetGroup(Matcher<TestEntity>.AnyOf(indices));
        entity.Destroy();

        Assert.Equal(0, group.count);
        Assert.All(Enumerable.Range(0, Kinds), index => Assert.Null(entity.GetComponent(index)));
    }

    [Fact]
    public void Destroying_removes_a_component_that_a_removal_handler_added_on_the_way()
    {
        var entity = _context.CreateEntity().SetFlag(3, true).SetFlag(100, true);
        // Flag 120 appears while flag 3 is being removed, so a destroy working only from the
        // indices present at its start would leave it behind.
        _context.GetGroup(Matcher<TestEntity>.AllOf(3)).OnEntityRemoved += (_, removed, _, _) => removed.SetFlag(120, true);

        entity.Destroy();

        Assert.Empty(entity.GetComponentIndices());
        Assert.Equal(1, _context.reusableEntitiesCount);
    }

    [Fact]
    public void An_index_past_the_catalogue_is_refused()
    {
        var entity = _context.CreateEntity();

        // Index 130 would still fit in the third word, which spans 128 to 191, so only a check
        // against the number of kinds refuses it.
        Assert.Throws<IndexOutOfRangeException>(() => entity.HasComponent(Kinds));
        Assert.Throws<IndexOutOfRangeException>(() => entity.HasComponent(-1));
    }
}
