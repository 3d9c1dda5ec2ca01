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
            var slot = entity.viewIndex.value;
            var views = entity.ludoPlayerView.value.tokenViews;
            foreach (var token in entity.ludoTokens.Value)
            {
                if (token.id >= 0 && token.id < views.Count)
                {
                    views[token.id].ValueChanged(token, slot);
                }
            }
        }
    }
}
