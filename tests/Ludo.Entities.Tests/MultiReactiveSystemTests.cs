using Platform.Entities;

namespace Ludo.Entities.Tests;

public sealed class MultiReactiveSystemTests
{
    public MultiReactiveSystemTests() => ReportedFailures.Install();

    [Fact]
    public void Entities_of_several_contexts_are_collected_filtered_and_listed_once()
    {
        var contexts = new TwoContexts();
        var system = new FlaggedSystem(contexts);
        var first = contexts.first.CreateEntity().SetFlag(TestContext.Flag, true);
        var second = contexts.second.CreateEntity().SetFlag(TestContext.Flag, true).SetFlag(TestContext.Other, true);
        var dropped = contexts.second.CreateEntity().SetFlag(TestContext.Flag, true);
        dropped.SetFlag(TestContext.Flag, false);

        system.Execute();
        system.Execute();

        Assert.Equal([[first, second]], system.runs);
    }

    [Fact]
    public void Deactivating_stops_every_collector()
    {
        var contexts = new TwoContexts();
        var system = new FlaggedSystem(contexts);
        contexts.first.CreateEntity().SetFlag(TestContext.Flag, true);

        system.Deactivate();
        contexts.second.CreateEntity().SetFlag(TestContext.Flag, true);
        system.Execute();

        Assert.Empty(system.runs);
    }

    [Fact]
    public void A_throw_for_one_entity_is_logged_and_the_other_contexts_entities_still_run()
    {
        var contexts = new TwoContexts();
        var system = new FailingOnFirstSystem(contexts);
        var first = contexts.first.CreateEntity().SetFlag(TestContext.Flag, true);
        var second = contexts.second.CreateEntity().SetFlag(TestContext.Flag, true);
        system.Broken = first;

        system.Execute();

        Assert.Equal([second], system.Handled);
        Assert.StartsWith("FailingOnFirstSystem failed for entity ", Assert.Single(ReportedFailures.By(system)));
        Assert.True(first.isEnabled);
    }

    private sealed class FailingOnFirstSystem(TwoContexts contexts) : MultiReactiveSystem<TestEntity, TwoContexts>(contexts)
    {
        public List<TestEntity> Handled { get; } = [];

        public TestEntity? Broken { get; set; }

        protected override ICollector[] GetTrigger(TwoContexts contexts) =>
            [contexts.first.CreateCollector(TestContext.AllOf(TestContext.Flag)), contexts.second.CreateCollector(TestContext.AllOf(TestContext.Flag))];

        protected override bool Filter(TestEntity entity) => true;

        protected override void Execute(TestEntity entity)
        {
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
            allContexts = [first, second];
        }

        public TestContext first { get; } = new();

        public TestContext second { get; } = new();

        public IContext[] allContexts { get; }
    }

    private sealed class FlaggedSystem : MultiReactiveSystem<TestEntity, TwoContexts>
    {
        public FlaggedSystem(TwoContexts contexts)
            : base(contexts)
        {
        }

        public List<TestEntity[]> runs { get; } = [];

        protected override ICollector[] GetTrigger(TwoContexts contexts) =>
        [
            contexts.first.CreateCollector(TestContext.AllOf(TestContext.Flag)),
            contexts.second.CreateCollector(TestContext.AllOf(TestContext.Flag).Added(), TestContext.AllOf(TestContext.Other).Added()),
        ];

        protected override bool Filter(TestEntity entity) => entity.HasComponent(TestContext.Flag);

        protected override void Execute(List<TestEntity> entities) => runs.Add([.. entities]);
    }
}
