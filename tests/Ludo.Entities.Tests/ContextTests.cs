/*
 * Checks how a context creates, recycles, lists and resets its entities, and how it keeps groups,
 * component pools and entity indices. Each test builds its own TestContext, so creation indices
 * and pools start fresh. Destroyed entities are handed out again as the same objects, so several
 * tests tell entities apart by creation index or hold one back with Retain.
 */
using Platform.Entities;

namespace Ludo.Entities.Tests;

public sealed class ContextTests
{
    [Fact]
    public void Creation_index_counts_up_from_the_start_value_and_can_be_reset()
    {
        var context = new TestContext(startCreationIndex: 10);

        var first = context.CreateEntity();
        var second = context.CreateEntity();
        // Goes back to the start value given to the constructor, not to zero, so the third entity
        // gets 10 again after 10 and 11.
        context.ResetCreationIndex();
        var third = context.CreateEntity();

        Assert.Equal([10, 11, 10], new[] { first.creationIndex, second.creationIndex, third.creationIndex });
    }

    [Fact]
    public void A_destroyed_entity_is_reused_with_a_new_creation_index()
    {
        var context = new TestContext();
        // Given a component so that the reused entity can be shown to come back without it.
        var entity = context.CreateEntity().ReplacePosition(3);

        entity.Destroy();
        var reused = context.CreateEntity();

        Assert.Same(entity, reused);
        Assert.True(reused.isEnabled);
        // The object is the same but counts as a new entity: index 0 went to its first life, so
        // the second gets 1. A kept reference alone does not tell the two apart.
        Assert.Equal(1, reused.creationIndex);
        Assert.Empty(reused.GetComponents());
    }

    [Fact]
    public void A_retained_destroyed_entity_is_not_reused_until_released()
    {
        var context = new TestContext();
        var entity = context.CreateEntity();
        // A holder besides the context: after Destroy the entity waits among the retained ones,
        // and only Release makes it available to CreateEntity.
        entity.Retain();

        entity.Destroy();
        var other = context.CreateEntity();

        Assert.NotSame(entity, other);
        Assert.Equal(1, context.retainedEntitiesCount);
        entity.Release();
        Assert.Equal(0, context.retainedEntitiesCount);
        Assert.Same(entity, context.CreateEntity());
    }

    [Fact]
    public void Destroy_all_entities_empties_the_context_and_its_groups()
    {
        var context = new TestContext();
        var group = context.GetGroup(TestContext.AllOf(TestContext.Position));
        context.CreateEntity().ReplacePosition(1);
        context.CreateEntity().ReplacePosition(2);
        context.CreateEntity();

        context.DestroyAllEntities();

        Assert.Equal(0, context.count);
        Assert.Empty(context.GetEntities());
        Assert.Equal(0, group.count);
        // Nothing else retained them, so all three entities are ready for reuse, the one without a
        // position included.
        Assert.Equal(3, context.reusableEntitiesCount);
    }

    [Fact]
    public void Reset_destroys_everything_and_restarts_the_creation_index_but_keeps_groups()
    {
        var context = new TestContext();
        var group = context.GetGroup(TestContext.AllOf(TestContext.Position));
        context.CreateEntity().ReplacePosition(1);
        context.CreateEntity();

        context.Reset();
        // Created after the reset to show that the old group still follows the context: it holds
        // this entity and no longer the earlier one.
        var entity = context.CreateEntity().ReplacePosition(2);

        Assert.Equal(0, entity.creationIndex);
        Assert.Same(group, context.GetGroup(TestContext.AllOf(TestContext.Position)));
        Assert.Equal([entity], group.GetEntities());
    }

    [Fact]
    public void Clearing_the_pools_makes_new_components_fresh()
    {
        var context = new TestContext();
        var entity = context.CreateEntity().ReplacePosition(1);
        var pooled = entity.GetComponent(TestContext.Position);
        entity.RemoveComponent(TestContext.Position);

        // Without this the next ReplacePosition would take the component just removed back out of
        // the pool, and the two instances would be the same.
        context.ClearComponentPools();
        entity.ReplacePosition(2);

        Assert.NotSame(pooled, entity.GetComponent(TestContext.Position));
    }

    [Fact]
    public void Entities_are_listed_in_creation_order()
    {
        var context = new TestContext();
        var entities = Enumerable.Range(0, 5).Select(_ => context.CreateEntity()).ToArray();
        entities[1].Destroy();
        // Reuses the object of entities[1], yet is listed last: order follows the creation index,
        // which is new, and not the object's former place.
        var sixth = context.CreateEntity();

        Assert.Equal([entities[0], entities[2], entities[3], entities[4], sixth], context.GetEntities());
        Assert.True(context.HasEntity(sixth));
    }

    [Fact]
    public void A_context_has_only_its_own_live_entities()
    {
        var context = new TestContext();
        var other = new TestContext();
        var destroyed = context.CreateEntity();
        // Keeps the object from being reused for the next entity; otherwise live and destroyed
        // would be one object and the check below would find it in the context.
        destroyed.Retain();
        destroyed.Destroy();
        var live = context.CreateEntity();
        var stranger = other.CreateEntity();

        Assert.True(context.HasEntity(live));
        Assert.False(context.HasEntity(destroyed));
        Assert.False(context.HasEntity(stranger));
        Assert.Equal(1, context.count);
        Assert.Equal([live], context.GetEntities());
    }

    [Fact]
    public void Entity_indices_are_registered_once_and_found_by_name()
    {
        var context = new TestContext();
        // The key comes from the component passed in, or from the entity itself when none is
        // passed.
        var index = new PrimaryEntityIndex<TestEntity, int>("Position", context.GetGroup(TestContext.AllOf(TestContext.Position)), (e, c) => ((PositionComponent?)c ?? (PositionComponent)e.GetComponent(TestContext.Position)!).value);

        context.AddEntityIndex(index);

        Assert.Same(index, context.GetEntityIndex("Position"));
        // The name is already taken, so adding again throws instead of replacing the registered
        // index.
        Assert.Throws<EntityException>(() => context.AddEntityIndex(index));
        var unknown = Assert.Throws<EntityException>(() => context.GetEntityIndex("Missing"));
        Assert.Contains("Missing", unknown.Message, StringComparison.Ordinal);
    }
}
