/*
 * Checks what an entity allows and refuses as components are added, replaced and removed, and when
 * it is destroyed or released. Components come from pools shared by the context's entities, so the
 * tests compare instances as well as values. Misuse is expected to throw EntityException.
 */
using Platform.Entities;

namespace Ludo.Entities.Tests;

public sealed class EntityTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test has its own context
    /// with empty pools and indices from 0.
    /// </summary>
    private readonly TestContext _context = new();

    [Fact]
    public void Adding_a_kind_the_entity_already_carries_fails_with_a_hint()
    {
        var entity = _context.CreateEntity().AddName("a");

        var failure = Assert.Throws<EntityException>(() => entity.AddName("b"));

        Assert.Contains("Name", failure.Message, StringComparison.Ordinal);
        Assert.Contains("ReplaceName", failure.Hint, StringComparison.Ordinal);
        // The failed call must leave the entity as it was, with the first value in place.
        Assert.Equal("a", ((NameComponent)entity.GetComponent(TestContext.Name)!).value);
    }

    [Fact]
    public void A_destroyed_entity_cannot_be_changed_or_destroyed_again()
    {
        var entity = _context.CreateEntity().ReplacePosition(1);
        // Held so that the destroyed object stays out of reuse and can be examined while disabled.
        entity.Retain();
        entity.Destroy();

        Assert.False(entity.isEnabled);
        Assert.Null(entity.GetComponent(TestContext.Position));
        Assert.Throws<EntityException>(() => entity.ReplacePosition(2));
        Assert.Throws<EntityException>(() => entity.RemoveComponent(TestContext.Position));
        Assert.Throws<EntityException>(() => entity.AddName("x"));
        Assert.Throws<EntityException>(entity.Destroy);
    }

    [Fact]
    public void Removing_an_absent_component_fails()
    {
        var entity = _context.CreateEntity();

        Assert.Throws<EntityException>(() => entity.RemoveComponent(TestContext.Name));
    }

    [Fact]
    public void A_replaced_component_goes_back_to_its_pool_and_is_handed_out_again()
    {
        var entity = _context.CreateEntity().ReplacePosition(1);
        var first = entity.GetComponent(TestContext.Position);

        // The new component is taken before the old one goes back. The pool is still empty, so 2
        // lands in a second instance and the first is pooled, ready to be reused for 3.
        entity.ReplacePosition(2);
        var second = entity.GetComponent(TestContext.Position);
        entity.ReplacePosition(3);

        Assert.NotSame(first, second);
        Assert.Same(first, entity.GetComponent(TestContext.Position));
        // A reference kept across replacements is not a snapshot: the instance that once held 1
        // now holds 3.
        Assert.Equal(3, ((PositionComponent)first!).value);
    }

    [Fact]
    public void Replacing_with_the_same_instance_does_not_pool_it()
    {
        var entity = _context.CreateEntity().ReplacePosition(1);
        var component = entity.GetComponent(TestContext.Position)!;

        // Pooling the instance here would let another entity receive a component this one still
        // carries.
        entity.ReplaceComponent(TestContext.Position, component);

        Assert.Equal(0, entity.GetComponentPool(TestContext.Position).Count);
        Assert.Same(component, entity.GetComponent(TestContext.Position));
    }

    [Fact]
    public void Pools_are_shared_by_the_entities_of_a_context()
    {
        var first = _context.CreateEntity().ReplacePosition(1);
        var component = first.GetComponent(TestContext.Position);
        // Puts the component in the context's pool, from which a different entity takes it on its
        // next ReplacePosition.
        first.RemoveComponent(TestContext.Position);

        var second = _context.CreateEntity().ReplacePosition(5);

        Assert.Same(component, second.GetComponent(TestContext.Position));
    }

    [Fact]
    public void Replacing_with_null_removes_and_replacing_an_absent_kind_adds()
    {
        var entity = _context.CreateEntity();

        entity.ReplacePosition(4);
        Assert.True(entity.HasComponent(TestContext.Position));

        // Null stands for no component, so this acts as a removal and nothing is left under the
        // index.
        entity.ReplaceComponent(TestContext.Position, null);
        Assert.False(entity.HasComponent(TestContext.Position));
    }

    [Fact]
    public void Components_and_indices_are_listed_in_index_order()
    {
        // Other is set before Position, yet Position is listed first, so the order comes from the
        // index and not from the time of adding. A flag counts as a component, which makes two.
        var entity = _context.CreateEntity().SetFlag(TestContext.Other, true).ReplacePosition(1);

        Assert.Equal([TestContext.Position, TestContext.Other], entity.GetComponentIndices());
        Assert.Equal(2, entity.GetComponents().Length);
        Assert.Equal("Test_0(Position, Other)", entity.ToString());
    }

    [Fact]
    public void Releasing_more_often_than_retaining_fails()
    {
        var entity = _context.CreateEntity();
        // Nothing but the context held the entity, and destroying it gives that hold up, so the
        // Release below is one too many.
        entity.Destroy();

        Assert.Throws<EntityException>(entity.Release);
    }
}
