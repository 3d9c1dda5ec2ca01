using Platform.Entities;

namespace Ludo;

/// <summary>
/// A table response kept as an <c>IntVar</c> lives one delivery: it is made during the server dispatch,
/// and in the next frame this system, run before the event systems, flags it, so that the event systems
/// still hand it to its listeners and the destroy system after them removes it.
/// </summary>
public sealed class ResponseVarDestroySystem(Contexts contexts) : ReactiveSystem<NetworkEntity>(contexts.network)
{
    protected override ICollector<NetworkEntity> GetTrigger(IContext<NetworkEntity> context) =>
        context.CreateCollector(NetworkMatcher.IntVar);

    protected override bool Filter(NetworkEntity entity) => entity.hasIntVar;

    protected override void Execute(List<NetworkEntity> entities)
    {
        foreach (var entity in entities)
        {
            entity.isDestroy = true;
        }
    }
}
