/*
 * Checks how a Feature passes calls on to the systems added to it, including those inside a nested
 * Feature. The order test gives its small systems one shared log, so the sequence of entries shows
 * both the visiting order and which steps a system lacks. The reactive test instead uses
 * RecordingSystem collectors on one context and reads the recorded runs after clearing,
 * deactivating and activating through the root alone.
 */
using Platform.Entities;

namespace Ludo.Entities.Tests;

public sealed class FeatureTests
{
    [Fact]
    public void Every_step_visits_members_in_order_depth_first_and_only_where_implemented()
    {
        var log = new List<string>();
        // "c" sits in the nested feature and implements only IExecuteSystem, so it shows up in the
        // execute pass between "b" and "d" and in no other pass.
        var root = new Feature("Root")
            .Add(new StepSystem("a", log))
            .Add(new Feature("Nested").Add(new StepSystem("b", log)).Add(new ExecuteOnly("c", log)))
            .Add(new StepSystem("d", log));

        root.Initialize();
        root.Execute();
        root.Cleanup();
        root.TearDown();

        Assert.Equal(
            ["a.init", "b.init", "d.init", "a.exec", "b.exec", "c.exec", "d.exec", "a.clean", "b.clean", "d.clean", "a.down", "b.down", "d.down"],
            log);
    }

    [Fact]
    public void Deactivating_and_clearing_reach_reactive_systems_in_nested_lists()
    {
        var context = new TestContext();
        var outer = new RecordingSystem(context.CreateCollector(TestContext.AllOf(TestContext.Position)));
        var inner = new RecordingSystem(context.CreateCollector(TestContext.AllOf(TestContext.Position)));
        var root = new Feature().Add(outer).Add(new Feature().Add(inner));
        var entity = context.CreateEntity().ReplacePosition(1);

        // Both collectors existed before the entity got its position, so each already holds it;
        // without this clear the next Execute would record a run in both systems.
        root.ClearReactiveSystems();
        root.Execute();
        Assert.Empty(outer.Runs);
        Assert.Empty(inner.Runs);

        root.DeactivateReactiveSystems();
        entity.ReplacePosition(2);
        root.Execute();
        Assert.Empty(inner.Runs);

        // Position 2 was set while inactive and is not made up for. Only the change to 3 is
        // collected, which gives each system exactly one run.
        root.ActivateReactiveSystems();
        entity.ReplacePosition(3);
        root.Execute();
        Assert.Single(outer.Runs);
        Assert.Single(inner.Runs);
    }

    [Fact]
    public void A_feature_lists_its_direct_members_and_is_named_after_its_type_by_default()
    {
        var member = new ExecuteOnly("x", []);
        var feature = new Feature().Add(member);

        Assert.Equal([member], feature.systems);
        Assert.Equal("Feature", feature.name);
    }

    private sealed class StepSystem(string name, List<string> log) : IInitializeSystem, IExecuteSystem, ICleanupSystem, ITearDownSystem
    {
        public void Initialize() => log.Add($"{name}.init");

        public void Execute() => log.Add($"{name}.exec");

        public void Cleanup() => log.Add($"{name}.clean");

        public void TearDown() => log.Add($"{name}.down");
    }

    private sealed class ExecuteOnly(string name, List<string> log) : IExecuteSystem
    {
        public void Execute() => log.Add($"{name}.exec");
    }
}
