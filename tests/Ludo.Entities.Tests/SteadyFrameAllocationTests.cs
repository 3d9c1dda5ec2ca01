/*
 * Guards the per-frame path of replacing components, collecting entities, running a system and
 * reading a group against memory allocation. Each test does its setup and warm-up first, then runs
 * only the repeated work inside AllocationProbe and expects zero bytes. Counters captured by the
 * lambdas are checked afterwards, so that a measured loop that did no work cannot pass.
 */
using Ludo.Testing;
using Platform.Entities;

namespace Ludo.Entities.Tests;

public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void Replacing_collecting_and_executing_allocates_nothing_once_warm()
    {
        var context = new TestContext();
        var sum = 0;
        var system = new RecordingSystemWithoutLog(context.CreateCollector(TestContext.AllOf(TestContext.Position)), entities =>
        {
            foreach (var entity in entities)
            {
                sum += ((PositionComponent)entity.GetComponent(TestContext.Position)!).value;
            }
        });
        var entities = Enumerable.Range(0, 100).Select(i => context.CreateEntity().ReplacePosition(i)).ToArray();
        var group = context.GetGroup(TestContext.AllOf(TestContext.Position));
        var listed = 0;
        // Warm-up frame, left out of the measurement so that first-time buffers may be created. It
        // adds 100 to listed and nothing to sum, as all positions are 0.
        listed += Frame(entities, system, group, 0);

        var allocated = AllocationProbe.BytesAllocatedBy(() =>
        {
            for (var frame = 1; frame <= 10; frame++)
            {
                listed += Frame(entities, system, group, frame);
            }
        });
        Assert.Equal(0, allocated);
        // Eleven frames of 100 entities give 1100, the warm-up included.
        Assert.Equal(11 * entities.Length, listed);
        // Frames 1 to 10 add up to 55 for each entity, so 5500 in total.
        Assert.Equal(55 * entities.Length, sum);
    }

    [Fact]
    public void Entities_made_after_a_collector_join_its_group_one_by_one_without_growing_anything()
    {
        var context = new TestContext();
        var collector = context.CreateCollector(TestContext.AllOf(TestContext.Position).AddedOrRemoved());
        var group = context.GetGroup(TestContext.AllOf(TestContext.Position));
        // Made after the collector, so each one has a storage slot the group and the collector have not met.
        var entities = Enumerable.Range(0, 40).Select(_ => context.CreateEntity()).ToArray();
        // One is enough, because each pass of the loop removes the component before the next
        // entity needs it.
        context.ReserveComponents(TestContext.Position, 1);
        var collected = 0;
        var listed = 0;

        var allocated = AllocationProbe.BytesAllocatedBy(() =>
        {
            foreach (var entity in entities)
            {
                entity.ReplacePosition(1);
                listed += group.count;
                entity.RemoveComponent(TestContext.Position);
                // The addition and the removal both trigger, but for the same entity, so the count
                // is 1 per pass; clearing afterwards keeps it from piling up.
                collected += collector.count;
                collector.ClearCollectedEntities();
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(entities.Length, listed);
        Assert.Equal(entities.Length, collected);
    }

    /// <summary>
    /// Plays one frame: all positions are replaced before the system runs, so it sees the new
    /// values. The returned group size lets the caller confirm that the group was read.
    /// </summary>
    private static int Frame(TestEntity[] entities, RecordingSystemWithoutLog system, IGroup<TestEntity> group, int frame)
    {
        foreach (var entity in entities)
        {
            entity.ReplacePosition(frame);
        }

        system.Execute();
        return group.GetEntities().Length;
    }

    /// <summary>
    /// RecordingSystem copies each list into Runs, which would allocate on every frame; this one
    /// passes the list straight to the callback.
    /// </summary>
    private sealed class RecordingSystemWithoutLog(ICollector<TestEntity> collector, Action<List<TestEntity>> onExecute) : ReactiveSystem<TestEntity>(collector)
    {
        protected override ICollector<TestEntity> GetTrigger(IContext<TestEntity> context) => throw new InvalidOperationException("Built from a collector.");

        protected override bool Filter(TestEntity entity) => true;

        protected override void Execute(List<TestEntity> entities) => onExecute(entities);
    }
}
