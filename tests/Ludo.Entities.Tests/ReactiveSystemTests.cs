/*
 * Specifies when a reactive system runs and which entities it is handed. Most tests build a
 * RecordingSystem through Watch, change entities of the shared context so that the collector picks
 * them up, call Execute and compare Runs. Collecting happens at the moment of change while
 * filtering happens at Execute, so the order of those steps is what each test is about. Several
 * tests also follow the hold a collector keeps on its entities, which delays their reuse after
 * Destroy.
 */
using Platform.Entities;

namespace Ludo.Entities.Tests;

public sealed class ReactiveSystemTests
{
    private readonly TestContext _context = new();

    [Fact]
    public void An_entity_that_triggered_several_times_is_listed_once_in_collection_order()
    {
        var system = Watch(TestContext.Position, GroupEvent.Added);
        var first = _context.CreateEntity().ReplacePosition(1);
        var second = _context.CreateEntity().ReplacePosition(1);
        // Later changes add no second entry and do not move an entity, so the list keeps the order
        // of first collection: first, then second.
        first.ReplacePosition(2);
        second.ReplacePosition(3);
        first.ReplacePosition(4);

        system.Execute();

        Assert.Equal([[first, second]], system.Runs);
    }

    [Fact]
    public void Nothing_collected_means_no_execute_call_and_a_run_empties_the_collection()
    {
        var system = Watch(TestContext.Position, GroupEvent.Added);
        // With nothing collected the list step is skipped altogether, so this call leaves no empty
        // entry in Runs.
        system.Execute();
        _context.CreateEntity().ReplacePosition(1);

        system.Execute();
        system.Execute();

        Assert.Single(system.Runs);
    }

    [Fact]
    public void An_entity_that_no_longer_passes_the_filter_is_dropped()
    {
        var system = Watch(TestContext.Flag, GroupEvent.Added, entity => entity.HasComponent(TestContext.Flag));
        var dropped = _context.CreateEntity().SetFlag(TestContext.Flag, true);
        var kept = _context.CreateEntity().SetFlag(TestContext.Flag, true);
        // The trigger listens for Added only, so this removal does not take the entity out of the
        // collector; the filter does that at Execute.
        dropped.SetFlag(TestContext.Flag, false);

        system.Execute();

        Assert.Equal([[kept]], system.Runs);
    }

    [Fact]
    public void A_flag_removed_and_added_again_before_the_run_is_listed_once()
    {
        var system = Watch(TestContext.Flag, GroupEvent.Added, entity => entity.HasComponent(TestContext.Flag));
        var entity = _context.CreateEntity().SetFlag(TestContext.Flag, true);
        // Two Added events reach the collector before the run, and the filter passes because the
        // flag is set again by then.
        entity.SetFlag(TestContext.Flag, false).SetFlag(TestContext.Flag, true);

        system.Execute();

        Assert.Equal([[entity]], system.Runs);
    }

    [Fact]
    public void Replacing_a_component_with_the_very_same_instance_counts_as_added()
    {
        var entity = _context.CreateEntity().ReplacePosition(1);
        var system = Watch(TestContext.Position, GroupEvent.Added);

        // Nothing differs by value or reference, but the replacement itself is the trigger.
        // Skipping equal instances as an optimisation would break systems that rely on this.
        entity.ReplaceComponent(TestContext.Position, entity.GetComponent(TestContext.Position));
        system.Execute();

        Assert.Equal([[entity]], system.Runs);
    }

    /// <summary>
    /// The three flags say whether an added, a replaced and a removed entity should be listed. A
    /// replacement counts as Added and not as Removed, which is why the second row expects false
    /// for it.
    /// </summary>
    [Theory]
    [InlineData(GroupEvent.Added, true, true, false)]
    [InlineData(GroupEvent.Removed, false, false, true)]
    [InlineData(GroupEvent.AddedOrRemoved, true, true, true)]
    public void Triggers_collect_on_their_events_only(GroupEvent groupEvent, bool onAdd, bool onReplace, bool onRemove)
    {
        var replaced = _context.CreateEntity().ReplacePosition(1);
        var removed = _context.CreateEntity().ReplacePosition(1);
        // Built after the first two entities have their positions, so those initial additions
        // cannot blur the result for the Removed and Added rows.
        var system = Watch(TestContext.Position, groupEvent);

        var added = _context.CreateEntity().ReplacePosition(1);
        replaced.ReplacePosition(2);
        removed.RemoveComponent(TestContext.Position);
        system.Execute();

        var listed = system.Runs.SelectMany(run => run).ToList();
        Assert.Equal(onAdd, listed.Contains(added));
        Assert.Equal(onReplace, listed.Contains(replaced));
        Assert.Equal(onRemove, listed.Contains(removed));
    }

    [Fact]
    public void A_collected_entity_destroyed_before_the_run_is_dropped_and_reused_only_afterwards()
    {
        // Listening to removals as well means that Destroy is itself a trigger, and the entity
        // must still not reach the system.
        var system = Watch(TestContext.Position, GroupEvent.AddedOrRemoved);
        var entity = _context.CreateEntity().ReplacePosition(1);
        entity.Destroy();

        // The collector still holds the destroyed entity, so the context has to make a new one.
        // Handing out the old object now would put a live, unrelated entity into the pending run.
        Assert.NotSame(entity, _context.CreateEntity());
        system.Execute();

        Assert.Empty(system.Runs);
        // Execute let go of the entity, so it is available again and the next creation returns the
        // same object.
        Assert.Same(entity, _context.CreateEntity());
    }

    [Fact]
    public void Changes_made_while_executing_are_collected_for_the_next_run()
    {
        // Declared first because the callback refers to the system that is still being
        // constructed; it is only invoked later, from Execute.
        RecordingSystem? system = null;
        system = new RecordingSystem(
            _context.CreateCollector(TestContext.AllOf(TestContext.Position).Added()),
            onExecute: entities =>
            {
                // RecordingSystem adds to Runs before calling back, so the count is 1 during the
                // first run. That run changes the entity and causes a second; the second changes
                // nothing, so the third Execute finds nothing.
                if (system!.Runs.Count == 1)
                {
                    entities[0].ReplacePosition(100);
                }
            });
        _context.CreateEntity().ReplacePosition(1);

        system.Execute();
        system.Execute();
        system.Execute();

        Assert.Equal(2, system.Runs.Count);
    }

    [Fact]
    public void Entities_changed_every_frame_are_listed_every_run_and_held_only_while_listed()
    {
        // Holds the retain count of both entities as seen inside each of the four runs. It must be
        // 2 there, one more than the 1 they return to after the run.
        var retainsSeen = new List<int>();
        var system = new RecordingSystem(
            _context.CreateCollector(TestContext.AllOf(TestContext.Position).Added()),
            onExecute: entities => retainsSeen.AddRange(entities.Select(entity => entity.retainCount)));
        var first = _context.CreateEntity().ReplacePosition(0);
        var second = _context.CreateEntity().ReplacePosition(0);

        for (var frame = 1; frame <= 4; frame++)
        {
            second.ReplacePosition(frame);
            first.ReplacePosition(frame);
            system.Execute();
        }

        // Creation collected first before second, and frame 1 only touched entities already
        // waiting. From frame 2 on the collector starts empty, so the order of changes, second
        // then first, shows.
        Assert.Equal([[first, second], [second, first], [second, first], [second, first]], system.Runs);
        Assert.All(retainsSeen, count => Assert.Equal(2, count));
        Assert.Equal(1, first.retainCount);
        Assert.Equal(1, second.retainCount);
    }

    [Fact]
    public void A_collector_refuses_a_spare_list_that_is_not_empty()
    {
        var collector = _context.CreateCollector(TestContext.AllOf(TestContext.Position).Added());
        var entity = _context.CreateEntity().ReplacePosition(1);

        // The refused call must leave the collected entity in place, since the valid call after it
        // still returns that entity.
        Assert.Throws<EntityException>(() => collector.TakeCollectedEntities([entity]));
        var taken = collector.TakeCollectedEntities([]);

        Assert.Equal([entity], taken);
        Assert.Equal(0, collector.count);
    }

    [Fact]
    public void A_deactivated_system_forgets_and_stops_collecting_until_activated()
    {
        var system = Watch(TestContext.Position, GroupEvent.Added);
        var entity = _context.CreateEntity().ReplacePosition(1);

        // Drops the position 1 change collected so far, and the change to 2 goes unseen, so
        // Execute has nothing to run.
        system.Deactivate();
        entity.ReplacePosition(2);
        system.Execute();
        Assert.Empty(system.Runs);

        system.Activate();
        entity.ReplacePosition(3);
        system.Execute();
        Assert.Equal([[entity]], system.Runs);
    }

    [Fact]
    public void Clear_forgets_what_was_collected_but_keeps_collecting()
    {
        var system = Watch(TestContext.Position, GroupEvent.Added);
        _context.CreateEntity().ReplacePosition(1);

        // Unlike Deactivate, this needs no Activate afterwards: the next entity is collected
        // straight away.
        system.Clear();
        system.Execute();
        var later = _context.CreateEntity().ReplacePosition(2);
        system.Execute();

        Assert.Equal([[later]], system.Runs);
    }

    [Fact]
    public void A_trigger_over_several_matchers_lists_an_entity_once()
    {
        var collector = _context.CreateCollector(TestContext.AllOf(TestContext.Position).Added(), TestContext.AllOf(TestContext.Name).Added());
        var system = new RecordingSystem(collector);
        // Fires the Position trigger and then the Name trigger of one collector, which must still
        // yield a single entry.
        var entity = _context.CreateEntity().ReplacePosition(1).AddName("n");

        system.Execute();

        Assert.Equal([[entity]], system.Runs);
    }

    [Fact]
    public void A_filter_that_throws_leaves_no_entity_held_back_from_reuse()
    {
        // The filter's exception comes out of Execute, unlike one thrown by the execute step,
        // which is reported instead.
        var system = Watch(TestContext.Position, GroupEvent.Added, _ => throw new InvalidOperationException("filter"));
        var entity = _context.CreateEntity().ReplacePosition(1);

        Assert.Throws<InvalidOperationException>(system.Execute);
        entity.Destroy();

        // A hold left over from the aborted run would keep this above zero after Destroy, and the
        // entity could then not be reused.
        Assert.Equal(0, entity.retainCount);
        Assert.Same(entity, _context.CreateEntity());
    }

    /// <summary>
    /// Collects entities having the component at the given index, on the given event. With no
    /// filter, RecordingSystem lets all of them through.
    /// </summary>
    private RecordingSystem Watch(int index, GroupEvent groupEvent, Func<TestEntity, bool>? filter = null) =>
        new(_context.CreateCollector(new TriggerOnEvent<TestEntity>(TestContext.AllOf(index), groupEvent)), filter);
}
