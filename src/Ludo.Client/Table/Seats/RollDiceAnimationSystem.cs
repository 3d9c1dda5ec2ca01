/*
 * Pushes a seat's last dice number into the dice view of its panel, by collecting entities that
 * gain or lose the matched set of components and handling those that still hold all of it.
 */
using Platform.Entities;

namespace Ludo;

/// <summary>A rolled value reaches the dice of the player's panel.</summary>
public sealed class RollDiceAnimationSystem : ReactiveSystem<LudoEntity>
{
    public RollDiceAnimationSystem(Contexts contexts)
        : base(contexts.ludo)
    {
    }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.LudoPlayerView, LudoMatcher.LudoLastDiceNumber, LudoMatcher.RollDice).AddedOrRemoved());

    /// <summary>
    /// Removals trigger the collector too, so the whole set is checked again before its values are
    /// read.
    /// </summary>
    protected override bool Filter(LudoEntity entity) =>
        entity.isPlayer && entity.hasLudoPlayerView && entity.hasLudoLastDiceNumber && entity.isRollDice;

    protected override void Execute(LudoEntity entity)
    {
        if (entity is { ludoPlayerView.value: var panel, ludoLastDiceNumber.Value: var face })
        {
            panel.diceView.SetDiceNumber(face);
        }
    }
}
