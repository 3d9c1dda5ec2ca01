/*
 * Exercises reactive systems that gather entities from two separate contexts through an array of
 * collectors. TwoContexts supplies the contexts, and each nested system returns its collectors
 * from GetTrigger, one per context. FlaggedSystem handles a whole list per run, while
 * FailingOnFirstSystem handles one entity at a time so that a single throw can be isolated.
 * Failures are read back through ReportedFailures, which must be installed before a system runs.
 */
using Platform.Entities;

namespace Ludo.Entities.Tests;

public sealed class MultiReactiveSystemTests
{
    /// <summary>
    /// The test class is constructed anew for each test, so this runs many times; Install takes
    /// effect on the first call only.
    /// </summary>
    public MultiReactiveSystemTests() => ReportedFailures.Install();

    [Fact]
    public void Entities_of_several_contexts_are_collected_filtered_and_listed_once()
    {
        var contexts = new TwoContexts();
        var system = new FlaggedSystem(contexts);
        var first = contexts.First.CreateEntity().SetFlag(TestContext.Flag, true);
        // Setting both components fires both triggers of the second context's collector, yet the
        // entity must be listed once.
        var second = contexts.Second.CreateEntity().SetFlag(TestContext.Flag, true).SetFlag(TestContext.Other, true);
        var dropped = contexts.Second.CreateEntity().SetFlag(TestContext.Flag, true);
        // The entity stays collected after losing its flag; it is Filter, run at execution time,
        // that drops it.
        dropped.SetFlag(TestContext.Flag, false);

        system.Execute();
        // The first call used up everything collected, so this one must not add a second entry to
        // Runs.
        system.Execute();

        Assert.Equal([[first, second]], system.Runs);
    }

    [Fact]
    public void Deactivating_stops_every_collector()
    {
        var contexts = new TwoContexts();
        var system = new FlaggedSystem(contexts);
        contexts.First.CreateEntity().SetFlag(TestContext.Flag, true);

        // The first context's entity was collected before this call and the second's is created
        // after it, so an empty result shows that collected entities are forgotten and that
        // neither collector goes on collecting.
        system.Deactivate();
        contexts.Second.CreateEntity().SetFlag(TestContext.Flag, true);
        system.Execute();

        Assert.Empty(system.Runs);
    }

    [Fact]
    public void A_throw_for_one_entity_is_logged_and_the_other_contexts_entities_still_run()
    {
        var contexts = new TwoContexts();
        var system = new FailingOnFirstSystem(contexts);
        var first = contexts.First.CreateEntity().SetFlag(TestContext.Flag, true);
        var second = contexts.Second.CreateEntity().SetFlag(TestContext.Flag, true);
        system.Broken = first;

        system.Execute();

        Assert.Equal([second], system.Handled);
        // The recorder is shared by tests running in parallel, so lines are picked by this system
        // instance.
        Assert.StartsWith("FailingOnFirstSystem failed for entity ", Assert.Single(ReportedFailures.By(system)));
        Assert.True(first.isEnabled);
    }

    private sealed class FailingOnFirstSystem(TwoContexts contexts) : MultiReactiveSystem<TestEntity, TwoContexts>(contexts)
    {
        public List<TestEntity> Handled { get; } = [];

        public TestEntity? Broken { get; set; }

        protected override ICollector[] GetTrigger(TwoContexts contexts) =>
            [contexts.First.CreateCollector(TestContext.AllOf(TestContext.Flag)), contexts.Second.CreateCollector(TestContext.AllOf(TestContext.Flag))];

        protected override bool Filter(TestEntity entity) => true;

        protected override void Execute(TestEntity entity)
        {
            // Broken is null until a test sets it, and no entity equals null, so by default every
            // entity is handled.
            if (entity == Broken)
            {
                throw new InvalidOperationException("the first context's entity is broken");
            }
            Handled.Add(entity);
        }
    }

    private sealed class TwoContexts : IContexts
    {
        public TwoContexts()
        {
            // Property initializers run before the constructor body, so First and Second already
            // exist here.
            allContexts = [First, Second];
        }

        public TestContext First { get; } = new();

        public TestContext Second { get; } = new();

        public IContext[] allContexts { get; }
    }

    private sealed class FlaggedSystem : MultiReactiveSystem<TestEntity, TwoContexts>
    {
        public FlaggedSystem(TwoContexts contexts)
            : base(contexts)
        {
        }

        public List<TestEntity[]> Runs { get; } = [];

        protected override ICollector[] GetTrigger(TwoContexts contexts) =>
        [
            contexts.First.CreateCollector(TestContext.AllOf(TestContext.Flag)),
            contexts.Second.CreateCollector(TestContext.AllOf(TestContext.Flag).Added(), TestContext.AllOf(TestContext.Other).Added()),
        ];

        protected override bool Filter(TestEntity entity) => entity.HasComponent(TestContext.Flag);

        /// <summary>
        /// Stores a copy, so a recorded run stays as it was even if the passed list is later
        /// changed or refilled.
        /// </summary>
        protected override void Execute(List<TestEntity> entities) => Runs.Add([.. entities]);
    }
}
