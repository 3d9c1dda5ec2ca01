using Ludo.Rules;
using Ludo;
using Platform.Entities;
using Platform.Logging;
using Platform;

namespace Offline;

/// <summary>
/// Plays the robot seats of an offline table: when a robot gets the turn it waits, rolls, waits again and
/// moves its token itself, then passes the turn on or keeps it, writing the same components as a human move.
/// </summary>
/// <remarks>
/// Each seat thinks on its own timer on the engine clock, made with the system, so a robot's turn
/// allocates nothing while the game is played.
/// </remarks>
public sealed class RobotSystem : ReactiveSystem<LudoEntity>, ITearDownSystem
{
    private readonly Contexts _contexts;
    private readonly RobotSeat[] _seats = new RobotSeat[TurnRules.MaxSeats];
    private readonly RecycledTokens _tokens;

    public RobotSystem(Contexts contexts)
        : base(contexts.ludo)
    {
        _contexts = contexts;
        WaitSeconds = RobotPace.WaitSeconds(RobotPace.Current);
        var engine = Engine.RequireCurrent();
        _tokens = RecycledTokens.Of(engine);
        for (var slot = 0; slot < _seats.Length; slot++)
        {
            _seats[slot] = new RobotSeat(engine, Step);
        }
    }

    /// <summary>Seconds a robot waits before its roll, and again before its move: the pace chosen when the table opened.</summary>
    public float WaitSeconds { get; }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.LudoPlayerView, LudoMatcher.PlayerTurn, LudoMatcher.PlayerTurnCount).AddedOrRemoved());

    protected override bool Filter(LudoEntity entity) => true;

    protected override void Execute(LudoEntity entity)
    {
        if (entity.isPlayerTurn && entity.isRobot)
        {
            AutoTurn(entity);
        }
    }

    /// <summary>
    /// Starts the robot's turn: wait, roll, wait, move, each step on the engine clock. It stops early when
    /// the turn has passed or the table is gone. Asked again for the turn it is playing (the seat panel
    /// linked again mid-turn), it goes on with the wait it has instead of starting over.
    /// </summary>
    public void AutoTurn(LudoEntity playerEntity)
    {
        if (SeatOf(playerEntity) is not { } seat)
        {
            Log.Warning($"Robot of player [{playerEntity.playerId?.Value}] has no seat to play from.");
            return;
        }
        var turn = TurnOf(playerEntity);
        if (seat.Timer.IsRunning && seat.Player == playerEntity && seat.Turn == turn)
        {
            return;
        }
        seat.Player = playerEntity;
        seat.Turn = turn;
        seat.Rolled = false;
        seat.Timer.Start(WaitSeconds);
    }

    /// <summary>Whether a turn of <paramref name="playerEntity"/> is under way: the robot is still to roll or to move.</summary>
    public bool IsPlaying(LudoEntity playerEntity) =>
        SeatOf(playerEntity) is { } seat && seat.Player == playerEntity && seat.Timer.IsRunning;

    public void TearDown()
    {
        foreach (var seat in _seats)
        {
            seat.Timer.Stop();
            seat.Player = null;
        }
    }

    private void Step(RobotSeat seat)
    {
        if (seat.Player is not { } playerEntity || !StillPlays(playerEntity, seat.Turn))
        {
            return;
        }
        try
        {
            if (!seat.Rolled)
            {
                OfflineService.Singleton.RollDice(playerEntity);
                if (playerEntity.isPlayerTurn)
                {
                    seat.Rolled = true;
                    seat.Timer.Start(WaitSeconds);
                }
                return;
            }
            if (OfflineService.Singleton.ChooseBestTokenForRobot(playerEntity) is { } choice)
            {
                Move(playerEntity, choice);
            }
        }
        catch (Exception exception)
        {
            Log.Error($"Robot turn of player [{playerEntity.playerId?.Value}] failed.", exception);
        }
    }

    private RobotSeat? SeatOf(LudoEntity entity) =>
        entity is { hasSlot: true, slot.value: >= 0 and < TurnRules.MaxSeats and var slot } ? _seats[slot] : null;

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
        if (!RobotMove.TryApply(tokens, choice.id, diceNumber, victimTokens, _tokens.CopyOf, out var result))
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

    /// <summary>The entity still exists as the same player and the turn this robot step serves is still on.</summary>
    private static bool StillPlays(LudoEntity entity, (int CreationIndex, int TurnCount) turn) =>
        entity.isEnabled && entity.isPlayerTurn && entity.hasLudoTokens && TurnOf(entity) == turn;
}
