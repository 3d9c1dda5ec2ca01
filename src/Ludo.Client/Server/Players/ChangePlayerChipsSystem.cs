/*
 * Passes a player's chip count to the seat panel once the entity has its view; because the trigger
 * also names the view, chips that arrived before the player was seated are shown when the panel is
 * linked.
 */
using Platform.Entities;

namespace Ludo;

/// <summary>Shows a seated player's coins on the panel.</summary>
public sealed class ChangePlayerChipsSystem : ReactiveSystem<LudoEntity>
{
    public ChangePlayerChipsSystem(Contexts contexts)
        : base(contexts.ludo)
    {
    }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.LudoPlayerView, LudoMatcher.PlayerChips));

    protected override bool Filter(LudoEntity entity) => entity.hasSlot && entity.isPlayer && entity.hasLudoPlayerView && entity.hasPlayerChips;

    protected override void Execute(LudoEntity entity)
    {
        if (entity is { ludoPlayerView: { } view, playerChips: { } chips })
        {
            view.value.SetPlayerChips(chips.value);
        }
    }
}
