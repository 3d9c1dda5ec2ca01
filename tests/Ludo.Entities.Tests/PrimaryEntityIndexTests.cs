/*
 * Tests an index that finds the one entity holding a given key. CreateIndex builds it over the
 * group of entities with Position, keyed by the position's value, and the tests then change
 * entities and look keys up. No call updates the index by hand: it keeps up through changes in its
 * group.
 */
using Platform.Entities;

namespace Ludo.Entities.Tests;

public sealed class PrimaryEntityIndexTests
{
    private readonly TestContext _context = new();

    [Fact]
    public void The_index_follows_keys_as_they_are_added_replaced_and_removed()
    {
        // Created before the index, so finding it shows that existing members are read in at
        // construction; the later entity covers additions.
        var early = _context.CreateEntity().ReplacePosition(1);
        var index = CreateIndex();
        var late = _context.CreateEntity().ReplacePosition(2);

        Assert.Same(early, index.GetEntity(1));
        Assert.Same(late, index.GetEntity(2));

        late.ReplacePosition(5);
        Assert.Null(index.GetEntity(2));
        Assert.Same(late, index.GetEntity(5));

        early.RemoveComponent(TestContext.Position);
        Assert.Null(index.GetEntity(1));

        late.Destroy();
        Assert.Null(index.GetEntity(5));
    }

    [Fact]
    public void Replacing_a_key_with_the_same_value_keeps_the_entry()
    {
        var index = CreateIndex();
        var entity = _context.CreateEntity().ReplacePosition(3);

        // The key is both the old and the new one here, so handling the removal after the addition
        // would lose the entry.
        entity.ReplacePosition(3);

        Assert.Same(entity, index.GetEntity(3));
    }

    [Fact]
    public void A_second_entity_with_a_taken_key_is_a_failure()
    {
        // The returned index is not needed, since the clash surfaces from the ReplacePosition call
        // that takes key 7 again.
        CreateIndex();
        _context.CreateEntity().ReplacePosition(7);

        var failure = Assert.Throws<EntityException>(() => _context.CreateEntity().ReplacePosition(7));

        Assert.Contains("'7'", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Null_keys_are_not_indexed()
    {
        // The key comes from the component passed in when there is one, and otherwise from the
        // entity's current component.
        var index = new PrimaryEntityIndex<TestEntity, string>("Name", _context.GetGroup(TestContext.AllOf(TestContext.Name)), (e, c) => ((NameComponent?)c ?? (NameComponent)e.GetComponent(TestContext.Name)!).value);
        _context.CreateEntity().AddName(null!);
        var named = _context.CreateEntity().AddName("a");

        Assert.Null(index.GetEntity(null));
        Assert.Same(named, index.GetEntity("a"));
        Assert.Null(index.GetEntity("b"));
    }

    private PrimaryEntityIndex<TestEntity, int> CreateIndex() =>
        new("Position", _context.GetGroup(TestContext.AllOf(TestContext.Position)), (e, c) => ((PositionComponent?)c ?? (PositionComponent)e.GetComponent(TestContext.Position)!).value);
}
