/*
 * Collects entities flagged in the network, login or ludo context and destroys them, so other
 * systems need only set the flag.
 */
using Platform.Entities;

namespace Common;

/// <summary>Destroys every entity of the three contexts that was flagged <c>Destroy</c>.</summary>
public sealed class DestroySystem(Contexts contexts) : MultiReactiveSystem<IDestroyEntity, Contexts>(contexts)
{
    protected override ICollector[] GetTrigger(Contexts contexts) =>
    [
        contexts.network.CreateCollector(NetworkMatcher.Destroy),
        contexts.login.CreateCollector(LoginMatcher.Destroy),
        contexts.ludo.CreateCollector(LudoMatcher.Destroy),
    ];

    /// <summary>
    /// Checks again, as the flag may have been cleared since collection.
    /// </summary>
    protected override bool Filter(IDestroyEntity entity) => entity.isDestroy;

    protected override void Execute(IDestroyEntity entity)
    {
        entity.Destroy();
    }
}
