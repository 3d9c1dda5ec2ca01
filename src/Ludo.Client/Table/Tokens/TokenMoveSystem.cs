/*
 * Passes the tokens of each collected player entity to the token views of its panel, along with
 * the player's view index as the slot.
 */
using Platform.Entities;

namespace Ludo;

/// <summary>Hands every player's new token values to their views, which walk when a position changed.</summary>
public sealed class TokenMoveSystem : ReactiveSystem<LudoEntity>
{
    public TokenMoveSystem(Contexts contexts)
        : base(contexts.ludo)
    {
    }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.LudoPlayerView, LudoMatcher.ViewIndex, LudoMatcher.LudoTokens).AddedOrRemoved());

    protected override bool Filter(LudoEntity entity) =>
        entity.isPlayer && entity.hasLudoPlayerView && entity.hasViewIndex && entity.hasLudoTokens;

    protected override void Execute(List<LudoEntity> entities)
    {
        foreach (var entity in entities)
        {
            if (entity is not { viewIndex.value: var slot, ludoPlayerView.value.tokenViews: var views, ludoTokens.Value: var tokens })
            {
                continue;
            }
            // Unmoved tokens are passed too; ValueChanged compares positions itself and starts no
            // walk for an unchanged one.
            foreach (var token in tokens)
            {
                // The id is the index into the views: with four of them, ids 0 to 3 are served and
                // -1 or 4 is skipped, as is every token while the list is empty.
                if (token.id >= 0 && token.id < views.Count)
                {
                    views[token.id].ValueChanged(token, slot);
                }
            }
        }
    }
}
