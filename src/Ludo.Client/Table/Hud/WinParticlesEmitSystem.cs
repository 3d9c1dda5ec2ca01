using Common;
using Platform.Entities;
using Platform.Threading;

namespace Ludo;

/// <summary>
/// Online, a winner announced by the game server opens the result dialog: the win panel with the amount
/// for the local player, the lose panel for anybody else's win. Offline the table's own end of game does it.
/// </summary>
/// <remarks>
/// The server names the winner with the move that ends the hand and again, with the amount, once the pot is
/// paid: the dialog opens once, and the later word only brings the amount.
/// </remarks>
public sealed class WinParticlesEmitSystem : ReactiveSystem<LudoEntity>
{
    /// <summary>Seconds before the lose panel opens.</summary>
    public const float LoseDelay = 1f;

    private string? _announced;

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
        var amount = entity.hasLastWinningAmount ? entity.lastWinningAmount.value : 0;
        var winner = entity.playerId?.Value ?? string.Empty;
        if (_announced is not null)
        {
            if (_announced == winner && entity.isPlayerSelf)
            {
                dialog.UpdateCoinsEarned(amount);
            }
            return;
        }
        _announced = winner;
        if (entity.isPlayerSelf)
        {
            dialog.ShowWin(amount).Forget("The win dialog");
        }
        else
        {
            dialog.ShowLose(LoseDelay).Forget("The lose dialog");
        }
    }
}
