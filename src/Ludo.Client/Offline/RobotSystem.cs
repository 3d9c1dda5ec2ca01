using Ludo.Rules;
using Ludo;
using Platform.Entities;
using Platform.Logging;
using Platform.Threading;
using Platform;

namespace Offline;

/// <summary>
/// Plays the robot seats of an offline table: when a robot gets the turn it waits, rolls, waits again and
/// moves its token itself, then passes the turn on or keeps it, writing the same components as a human move.
/// </summary>
public sealed class RobotSystem : ReactiveSystem<LudoEntity>
{
    private readonly Contexts _contexts;

    public RobotSystem(Contexts contexts)
        : base(contexts.ludo)
    {
        _contexts = contexts;
        WaitSeconds = RobotPace.WaitSeconds(RobotPace.Current);
    }

    /// <summary>Seconds a robot waits before its roll, and again before its move: the pace chosen when the table opened.</summary>
    public float WaitSeconds { get; }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.LudoPlayerView, LudoMatcher.PlayerTurn, LudoMatcher.PlayerTurnCount).AddedOrRemoved());

    protected override bool Filter(LudoEntity entity) => true;

    protected override void Execute(LudoEntity entity)
    {
        RobotStep(entity).Forget("A robot turn");
    }

    /// <summary>One robot turn: wait, roll, wait, move. Stops early when the turn has passed or the table is gone.</summary>
    public async Task AutoTurn(LudoEntity playerEntity)
    {
        var turn = TurnOf(playerEntity);
        await Time.Delay(WaitSeconds);
        if (!StillPlays(playerEntity, turn))
        {
            return;
        }
        OfflineService.Singleton.RollDice(playerEntity);
        if (!playerEntity.isPlayerTurn)
        {
            return;
        }

        await Time.Delay(WaitSeconds);
        if (!StillPlays(playerEntity, turn) || OfflineService.Singleton.ChooseBestTokenForRobot(playerEntity) is not { } choice)
        {
            return;
        }
        Move(playerEntity, choice);
    }

    private async Task RobotStep(LudoEntity entity)
    {
        if (!entity.isPlayerTurn || !entity.isRobot)
        {
            return;
        }
        try
        {
            await AutoTurn(entity);
        }
        catch (Exception exception)
        {
            Log.Error($"Robot turn of player [{entity.playerId?.Value}] failed.", exception);
        }
    }

    private void Move(LudoEntity robot, Token choice)
    {
        if (robot is not { ludoLastDiceNumber.Value: var diceNumber, ludoTokens.Value: var tokens, slot.value: var slot })
        {
            Log.Warning($"Robot of player [{robot.playerId?.Value}] has no roll, tokens or seat to move with.");
            return;
        }
        robot.isPlayerTurn = false;
        robot.isEnableRoll = false;
        robot.isMoveToken = false;
        robot.isRollDice = false;

        var victim = choice.hintData is { Kills: true } preview ? _contexts.ludo.GetEntityWithPlayerId(preview.killPlayerId) : null;
        var victimTokens = victim is { hasLudoTokens: true } ? victim.ludoTokens.Value : null;
        var result = RobotMove.Apply(tokens, choice.id, diceNumber, victimTokens);
        if (result is null)
        {
            Log.Warning($"Robot of player [{robot.playerId?.Value}] could not move token {choice.id}; the turn passes on.");
            OfflineService.Singleton.NextPlayer(slot);
            return;
        }
        if (result.Captured is not null)
        {
            victim!.ReplaceLudoTokens(victimTokens!);
        }

        if (result.Turn == TurnOutcome.RollAgain)
        {
            robot.isPlayerTurn = true;
            robot.isEnableRoll = true;
            robot.ReplacePlayerTurnCount((robot.playerTurnCount?.value ?? 0) + 1);
        }
        else
        {
            OfflineService.Singleton.NextPlayer(slot);
        }

        if (result.Finished)
        {
            robot.isWinner = true;
        }
        robot.ReplaceLudoTokens(tokens);
    }

    private static (int CreationIndex, int TurnCount) TurnOf(LudoEntity entity) =>
        (entity.creationIndex, entity.hasPlayerTurnCount ? entity.playerTurnCount.value : 0);

    /// <summary>
    /// The entity still exists as the same player and the turn this robot step serves is still on. A step
    /// started twice for one turn (the seat panel linked again mid-turn) thereby acts only once: the roll
    /// needs <c>EnableRoll</c>, and the move finds the turn count changed or the turn gone.
    /// </summary>
    private static bool StillPlays(LudoEntity entity, (int CreationIndex, int TurnCount) turn) =>
        entity.isEnabled && entity.isPlayerTurn && entity.hasLudoTokens && TurnOf(entity) == turn;
}
