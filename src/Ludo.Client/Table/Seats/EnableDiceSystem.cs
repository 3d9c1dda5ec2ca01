/*
 * Passes the roll permission of player entities on to their seat's dice button, which stays
 * disabled for everyone but the local player.
 */
using Platform.Entities;

namespace Ludo;

/// <summary>The own dice may be tapped exactly while the local player may roll.</summary>
public sealed class EnableDiceSystem : ReactiveSystem<LudoEntity>
{
    public EnableDiceSystem(Contexts contexts)
        : base(contexts.ludo)
    {
    }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.LudoPlayerView, LudoMatcher.EnableRoll).AddedOrRemoved());

    /// <summary>
    /// EnableRoll is left out here, so an entity that has just lost it still gets through and has
    /// its dice disabled.
    /// </summary>
    protected override bool Filter(LudoEntity entity) => entity.isPlayer && entity.hasLudoPlayerView;

    protected override void Execute(LudoEntity entity)
    {
        entity.ludoPlayerView?.value.diceView.ButtonEnable(entity.isPlayerSelf && entity.isEnableRoll);
    }
}
