/*
 * Keeps the token views in step with the token list of the local player's entity. The system runs
 * when that entity gains or loses one of the four watched components, and the filter drops
 * entities that no longer carry them all. Execute counts the hinted tokens first, because each
 * view is told whether the move will be automatic, and hands the whole list to the panel once the
 * views are synced.
 */
using Platform.Entities;

namespace Ludo;

/// <summary>Shows which of the local player's tokens may move and arms their taps, or the automatic move of the only one.</summary>
public sealed class TokensHintAnimationSystem : ReactiveSystem<LudoEntity>
{
    public TokensHintAnimationSystem(Contexts contexts)
        : base(contexts.ludo)
    {
    }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.LudoPlayerView, LudoMatcher.LudoTokens, LudoMatcher.PlayerSelf).AddedOrRemoved());

    protected override bool Filter(LudoEntity entity) =>
        entity.isPlayer && entity.hasLudoPlayerView && entity.hasLudoTokens && entity.isPlayerSelf;

    protected override void Execute(List<LudoEntity> entities)
    {
        foreach (var entity in entities)
        {
            if (entity is not { ludoTokens.Value: var tokens, ludoPlayerView.value: var panel })
            {
                continue;
            }
            var autoMove = HintedCount(tokens) == 1;
            var slot = entity.hasViewIndex ? entity.viewIndex.value : 0;
            var views = panel.tokenViews;
            foreach (var token in tokens)
            {
                // Token ids index the view list directly, so a token whose id has no view is
                // skipped.
                if (token.id >= 0 && token.id < views.Count)
                {
                    views[token.id].SyncToken(token, slot, autoMove);
                }
            }
            panel.OfferTokens(tokens);
        }
    }

    private static int HintedCount(List<Token> tokens)
    {
        var hinted = 0;
        foreach (var token in tokens)
        {
            if (token.hint)
            {
                hinted++;
            }
        }
        return hinted;
    }
}
