/*
 * Completes a departure that begins when the player flag is cleared, as
 * InitializeNetworkSystem.RemovePlayer does: the panel still attached to the entity is emptied
 * first, then the entity is flagged for destruction.
 */
using Platform.Entities;
using Platform.Logging;

namespace Ludo;

/// <summary>Frees the panel of a seated player who left the table.</summary>
public sealed class PlayerLeaveSystem : ReactiveSystem<LudoEntity>
{
    public PlayerLeaveSystem(Contexts contexts)
        : base(contexts.ludo)
    {
    }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.Player.Removed());

    protected override bool Filter(LudoEntity entity) => entity.hasLudoPlayerView;

    protected override void Execute(LudoEntity entity)
    {
        Log.Info("Player Leved..");
        entity.ludoPlayerView?.value.SetPlayer(false);
        entity.isDestroy = true;
    }
}
