using Platform.Entities;

namespace Ludo.Entities.Tests;

/// <summary>A reactive system that records each list it is handed, with a filter and trigger chosen by the test.</summary>
internal sealed class RecordingSystem : ReactiveSystem<TestEntity>
{
    private readonly Func<TestEntity, bool> _filter;
    private readonly Action<List<TestEntity>>? _onExecute;

    public RecordingSystem(ICollector<TestEntity> collector, Func<TestEntity, bool>? filter = null, Action<List<TestEntity>>? onExecute = null)
        : base(collector)
    {
        _filter = filter ?? (_ => true);
        _onExecute = onExecute;
    }

    public List<TestEntity[]> Runs { get; } = [];

    protected override ICollector<TestEntity> GetTrigger(IContext<TestEntity> context) => throw new InvalidOperationException("Built from a collector.");

    protected override bool Filter(TestEntity entity) => _filter(entity);

    protected override void Execute(List<TestEntity> entities)
    {
        Runs.Add([.. entities]);
        _onExecute?.Invoke(entities);
    }
}
