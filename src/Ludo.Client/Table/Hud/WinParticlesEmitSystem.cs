using Common;
using Platform.Entities;
using Platform.Threading;

namespace Ludo;

/// <summary>
/// Online, a winner announced by the game server opens the result dialog: the win panel with the amount
/// for the local player, the lose panel for anybody else's win. Offline the table's own end of game does it.
/// </summary>
public sealed class WinParticlesEmitSystem : ReactiveSystem<LudoEntity>
{
    /// <summary>Seconds before the lose panel opens.</summary>
    public const float LoseDelay = 1f;

    public WinParticlesEmitSystem(Contexts contexts)
        : base(contexts.ludo)
    {
    }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(GameData.Offline
            ? LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.Winner).AddedOrRemoved()
            : LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.Winner, LudoMatcher.LastWinningAmount).AddedOrRemoved());

    protected override bool Filter(LudoEntity entity) => entity.isPlayer && !GameData.Offline;

    protected override void Execute(LudoEntity entity)
    {
        if (!entity.isWinner || UIResultDialog.Instance is not { } dialog)
        {
            return;
        }
        if (entity.isPlayerSelf)
        {
            dialog.ShowWin(entity.hasLastWinningAmount ? entity.lastWinningAmount.value : 0).Forget("The win dialog");
        }
        else
        {
            dialog.ShowLose(LoseDelay).Forget("The lose dialog");
        }
    }
}
