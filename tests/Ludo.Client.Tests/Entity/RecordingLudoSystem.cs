using Platform.Entities;

namespace Ludo.Client.Tests.Catalogue;

/// <summary>A reactive system over the table context that records what each run is handed.</summary>
internal sealed class RecordingLudoSystem(ICollector<LudoEntity> collector, Func<LudoEntity, bool> filter) : ReactiveSystem<LudoEntity>(collector)
{
    public List<LudoEntity[]> Runs { get; } = [];

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) => throw new InvalidOperationException("Built from a collector.");

    protected override bool Filter(LudoEntity entity) => filter(entity);

    protected override void Execute(List<LudoEntity> entities) => Runs.Add([.. entities]);
}
