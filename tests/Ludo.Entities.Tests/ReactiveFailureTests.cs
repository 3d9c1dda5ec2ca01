/*
 * Covers what happens when a reactive system throws while executing. A throw in the per-entity
 * step costs only that entity, whereas a throw in the list step ends the whole batch; either way
 * Execute returns normally and one line is reported. SeatingSystem overrides the first step and
 * RecordingSystem the second, both fed by a collector from Positions, and the reported lines come
 * from ReportedFailures.
 */
using Platform.Entities;

namespace Ludo.Entities.Tests;

public sealed class ReactiveFailureTests
{
    public ReactiveFailureTests() => ReportedFailures.Install();

    private readonly TestContext _context = new();

    private ICollector<TestEntity> Positions() =>
        _context.CreateCollector(new TriggerOnEvent<TestEntity>(TestContext.AllOf(TestContext.Position), GroupEvent.Added));

    [Fact]
    public void A_throw_for_one_entity_is_logged_with_the_systems_name_and_the_rest_of_the_batch_still_runs()
    {
        var system = new SeatingSystem(Positions(), failOn: 2);
        var entities = Enumerable.Range(1, 4).Select(p => _context.CreateEntity().ReplacePosition(p)).ToArray();

        system.Execute();
        // Repeats the run to show that the failed entity is not retried: there is still one report
        // and seat 2 stays missing.
        system.Execute();

        Assert.Equal([1, 3, 4], system.Seated);
        var line = Assert.Single(ReportedFailures.By(system));
        Assert.StartsWith("SeatingSystem failed for entity ", line);
        Assert.Contains("no character for seat 2", line);
        // The entity that failed is not shut out. A new position, no longer equal to failOn, gets
        // it collected and seated again.
        entities[1].ReplacePosition(5);
        system.Execute();
        Assert.Equal([1, 3, 4, 5], system.Seated);
    }

    [Fact]
    public void A_throw_from_a_whole_batch_step_is_logged_once_and_the_next_batch_is_a_new_one()
    {
        var runs = new List<int[]>();
        var system = new RecordingSystem(Positions(), onExecute: entities =>
        {
            runs.Add([.. entities.Select(e => ((PositionComponent)e.GetComponent(TestContext.Position)!).value)]);
            // Only the first batch throws, and the values are noted before that, so runs also
            // shows what the failed batch contained.
            if (runs.Count == 1)
            {
                throw new InvalidOperationException("the panel list is empty");
            }
        });
        _context.CreateEntity().ReplacePosition(1);
        _context.CreateEntity().ReplacePosition(2);

        system.Execute();
        // Has nothing to process, because the failed batch was already taken from the collector;
        // the next batch therefore holds 3 alone.
        system.Execute();
        _context.CreateEntity().ReplacePosition(3);
        system.Execute();

        Assert.Equal([[1, 2], [3]], runs);
        Assert.Equal("RecordingSystem failed: the panel list is empty", Assert.Single(ReportedFailures.By(system)));
    }

    private sealed class SeatingSystem(ICollector<TestEntity> collector, int failOn) : ReactiveSystem<TestEntity>(collector)
    {
        public List<int> Seated { get; } = [];

        /// <summary>
        /// The base class is given a ready collector, so this override is only there to satisfy the
        /// abstract member and must not be reached.
        /// </summary>
        protected override ICollector<TestEntity> GetTrigger(IContext<TestEntity> context) => throw new InvalidOperationException("Built from a collector.");

        protected override bool Filter(TestEntity entity) => true;

        protected override void Execute(TestEntity entity)
        {
            var seat = ((PositionComponent)entity.GetComponent(TestContext.Position)!).value;
            if (seat == failOn)
            {
                throw new InvalidOperationException($"no character for seat {seat}");
            }
            Seated.Add(seat);
        }
    }
}
