/*
 * Pins down how a group tracks the entities that fit its matcher and how it hands them out. Each
 * test changes components on entities of the context held in the field, then reads the group back
 * without any refresh call in between. Membership, the cached entities array, listing order,
 * single-entity access and late creation of a group are covered in turn.
 */
using Platform.Entities;

namespace Ludo.Entities.Tests;

public sealed class GroupTests
{
    private readonly TestContext _context = new();

    [Fact]
    public void A_group_follows_its_members_as_components_come_and_go()
    {
        var entity = _context.CreateEntity().ReplacePosition(1);
        var group = _context.GetGroup(Matcher<TestEntity>.AllOf(TestContext.Position).NoneOf(TestContext.Flag));

        Assert.True(group.ContainsEntity(entity));
        // Setting the flag breaks the NoneOf part, so the entity leaves although it still has
        // Position; clearing it lets the entity back in.
        entity.SetFlag(TestContext.Flag, true);
        Assert.False(group.ContainsEntity(entity));
        entity.SetFlag(TestContext.Flag, false);
        Assert.Equal([entity], group.GetEntities());
        entity.Destroy();
        Assert.Equal(0, group.count);
    }

    [Fact]
    public void The_entities_array_is_reused_until_membership_changes()
    {
        var group = _context.GetGroup(Matcher<TestEntity>.AllOf(TestContext.Position));
        var entity = _context.CreateEntity().ReplacePosition(1);

        var first = group.GetEntities();
        // A new value leaves the entity in the group, so the array stays valid. The second entity
        // below changes membership and forces a new one.
        entity.ReplacePosition(2);
        Assert.Same(first, group.GetEntities());

        _context.CreateEntity().ReplacePosition(3);
        Assert.NotSame(first, group.GetEntities());
        Assert.Equal(2, group.GetEntities().Length);
    }

    [Fact]
    public void Members_are_listed_in_creation_order_even_after_removals()
    {
        var group = _context.GetGroup(Matcher<TestEntity>.AllOf(TestContext.Position));
        var entities = Enumerable.Range(0, 4).Select(i => _context.CreateEntity().ReplacePosition(i)).ToArray();

        // Leaving and rejoining would put this entity last if order followed joining; it is still
        // expected first because creation decides.
        entities[0].RemoveComponent(TestContext.Position);
        entities[0].ReplacePosition(9);

        Assert.Equal([entities[0], entities[1], entities[2], entities[3]], group.GetEntities());
        // The buffer starts with a stale entry. Four results rather than five show that it is
        // emptied before being filled.
        Assert.Equal([entities[0], entities[1], entities[2], entities[3]], group.GetEntities(new List<TestEntity> { entities[2] }));
    }

    [Fact]
    public void The_single_entity_is_null_for_none_and_a_failure_for_several()
    {
        var group = _context.GetGroup(TestContext.AllOf(TestContext.Flag));
        Assert.Null(group.GetSingleEntity());

        var only = _context.CreateEntity().SetFlag(TestContext.Flag, true);
        Assert.Same(only, group.GetSingleEntity());

        // A second match turns the call from returning the entity into throwing, and the message
        // carries the matcher's text and the count.
        _context.CreateEntity().SetFlag(TestContext.Flag, true);
        var failure = Assert.Throws<EntityException>(group.GetSingleEntity);
        Assert.Equal("Cannot get the single entity from Group(AllOf(Flag))!\nGroup contains 2 entities.", failure.Message);
    }

    [Fact]
    public void A_group_made_later_finds_the_entities_that_already_match()
    {
        var entity = _context.CreateEntity().AddName("late");

        var group = _context.GetGroup(Matcher<TestEntity>.AllOf(TestContext.Name));

        Assert.Equal([entity], group.GetEntities());
        // The context is asked with a separately built but equal matcher, and still returns the
        // very array cached by this group.
        Assert.Same(group.GetEntities(), _context.GetEntities(Matcher<TestEntity>.AllOf(TestContext.Name)));
    }
}
