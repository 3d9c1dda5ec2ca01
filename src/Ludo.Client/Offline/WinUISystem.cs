using Common;
using Ludo;
using Platform.Entities;
using Platform.Logging;

namespace Offline;

/// <summary>
/// Ends an offline game on the result dialog: against robots when the first seat brings its last token
/// home, in pass-and-play when a single player is left, listing everyone by place.
/// </summary>
public sealed class WinUISystem : ReactiveSystem<LudoEntity>
{
    private readonly Contexts _contexts;
    private bool _robotResultShown;

    public WinUISystem(Contexts contexts)
        : base(contexts.ludo)
    {
        _contexts = contexts;
    }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.Winner).AddedOrRemoved());

    protected override bool Filter(LudoEntity entity) => entity.isPlayer;

    protected override void Execute(LudoEntity entity)
    {
        if (!entity.isWinner)
        {
            return;
        }
        if (GameData.Robot)
        {
            ShowRobotResult(entity);
        }
        else
        {
            ShowPassAndPlayResultWhenOneIsLeft();
        }
    }

    // The first seat home decides a game against robots; robots finishing later behind the dialog must
    // not turn a shown defeat into a win or open the dialog again.
    private void ShowRobotResult(LudoEntity winner)
    {
        if (_robotResultShown)
        {
            return;
        }
        _robotResultShown = true;
        if (Dialog() is { } dialog)
        {
            dialog.ShowRobotResult(winner.isRobot);
        }
    }

    private void ShowPassAndPlayResultWhenOneIsLeft()
    {
        var left = _contexts.ludo.GetGroup(LudoMatcher.AllOf(LudoMatcher.Player).NoneOf(LudoMatcher.Winner)).count;
        if (left != 1)
        {
            return;
        }
        var names = _contexts.ludo.GetGroup(LudoMatcher.Player).GetEntities()
            .OrderBy(e => e.hasWinRank ? e.winRank.Value : int.MaxValue)
            .Select(e => e.hasPlayerName ? e.playerName.value ?? string.Empty : string.Empty)
            .ToList();
        if (Dialog() is { } dialog)
        {
            dialog.ShowPassAndPlayResult(names);
        }
    }

    private static IResultDialog? Dialog()
    {
        var dialog = TableScreens.ResultDialog;
        if (dialog is null)
        {
            Log.Warning("No result dialog is registered; the offline result is not shown.");
        }
        return dialog;
    }
}
