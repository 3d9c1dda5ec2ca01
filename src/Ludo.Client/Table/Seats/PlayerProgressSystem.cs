using Common;
using Platform.Entities;
using Platform.Tweening;

namespace Ludo;

/// <summary>
/// Moves the turn to a panel: the turn timer and highlight start on the player whose turn it is and stop
/// on the others, and the dice's active glow fades out while the player plays and back in afterwards.
/// </summary>
public sealed class PlayerProgressSystem : ReactiveSystem<LudoEntity>
{
    /// <summary>Seconds after a turn's end before the dice glows again.</summary>
    public const float IndicatorReturnDelay = 1.5f;

    public PlayerProgressSystem(Contexts contexts)
        : base(contexts.ludo)
    {
    }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.AllOf(
            LudoMatcher.Player, LudoMatcher.LudoPlayerView, LudoMatcher.PlayerTurn, LudoMatcher.PlayerTurnCount, LudoMatcher.ViewIndex).AddedOrRemoved());

    protected override bool Filter(LudoEntity entity) => entity.isPlayer && entity.hasLudoPlayerView;

    protected override void Execute(List<LudoEntity> entities)
    {
        foreach (var entity in entities)
        {
            if (entity.ludoPlayerView is not { value: var panel })
            {
                continue;
            }
            var indicator = panel.diceView.diceActiveIndicator;
            if (entity.isPlayerTurn)
            {
                if (entity.isPlayerSelf && !GameData.Offline)
                {
                    AudioService.Singleton.Play(SoundType.PlayerTurn);
                    Vibration.Vibrate();
                }
                panel.StartProgress();
                Tween.Complete(indicator);
                indicator.TweenAlpha(0f, 0.1f).From(1f).SetEase(Ease.Linear).Recycle();
            }
            else
            {
                panel.StopProgress();
                indicator.TweenAlpha(1f, 0.3f).From(0f).SetDelay(IndicatorReturnDelay).SetEase(Ease.Linear).Recycle();
            }
        }
    }
}
