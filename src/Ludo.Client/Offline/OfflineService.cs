using Ludo;
using Ludo.Rules;
using Platform.Entities;
using Platform.Logging;

namespace Offline;

/// <summary>
/// Takes the game server's place at an offline table: rolls the die, offers the movable tokens, moves the
/// turn on, grants extra rolls and gives the places, by writing the same components the server's
/// variables write online. The rules themselves live in <see cref="Ludo.Rules"/>.
/// </summary>
public sealed class OfflineService
{
    /// <summary>
    /// Room made at the start of a table for each player's rolls: far more than a game takes, so that the
    /// history grows without allocating while the game is played.
    /// </summary>
    public const int RollsRoom = 1024;

    private const int Seats = 4;

    // A seat record is made again only when its player's state changes, so that a roll or a move of a
    // running table allocates nothing; the capacity bounds what old tables leave behind.
    private const int KeptSeatRecords = 32;

    private static readonly IMatcher<LudoEntity> s_seatedUnfinished = LudoMatcher.AllOf(LudoMatcher.Slot).NoneOf(LudoMatcher.Winner);
    private static readonly IMatcher<LudoEntity> s_unfinishedPlayers = LudoMatcher.AllOf(LudoMatcher.Player).NoneOf(LudoMatcher.Winner);

    private readonly List<int> _ranks = [];
    private readonly List<TableSeat> _seatRecords = new(KeptSeatRecords);
    private readonly List<TableSeat> _seats = new(Seats);
    private readonly List<LudoEntity> _seatedBuffer = new(Seats);
    private readonly List<LudoEntity> _playersBuffer = new(Seats);
    private readonly HintData[][] _previewsBySlot = [.. Enumerable.Range(0, Seats).Select(_ => Enumerable.Range(0, Token.PerPlayer).Select(_ => new HintData()).ToArray())];
    private Contexts? _contexts;
    private IRandomSource _random = new SystemRandomSource();

    private OfflineService()
    {
        ResetRanks();
    }

    public static OfflineService Singleton { get; } = new();

    /// <summary>
    /// The die and robot draws of the next table that opens without a source of its own, taken by that
    /// table only: a seeded source replays one game of the full scene.
    /// </summary>
    public IRandomSource? NextTableRandom { get; set; }

    /// <summary>Prepares a new offline table: places 1 to 4 become free again, and no seat record of an earlier table is kept.</summary>
    /// <param name="random">The die and the robot's draws; <see cref="NextTableRandom"/>, else a fresh unseeded source, when null.</param>
    public void Initialize(Contexts contexts, IRandomSource? random = null)
    {
        _contexts = contexts;
        _random = random ?? NextTableRandom ?? new SystemRandomSource();
        NextTableRandom = null;
        // Records of earlier tables name their token lists, which no seat of this one has; left in place they
        // would fill the records' room and push out the ones this table makes at set-up.
        _seatRecords.Clear();
        ResetRanks();
    }

    /// <summary>
    /// Makes, once the players are seated, what their first rolls and turns would otherwise make while the
    /// game is played: each seat's records (playing and finished, as the capture search and the turn order
    /// read them) and a spare last-roll component per seat.
    /// </summary>
    public void PrepareSeats()
    {
        foreach (var entity in Ludo.GetGroup(LudoMatcher.Player).GetEntities(_playersBuffer))
        {
            if (entity is { playerId: { } id, slot: { } slot, ludoTokens: { } tokens })
            {
                foreach (var isWinner in (ReadOnlySpan<bool>)[false, true])
                {
                    SeatRecord(id.Value ?? string.Empty, slot.value, tokens.Value, isWinner);
                    SeatRecord(id.Value ?? string.Empty, slot.value, [], isWinner);
                }
            }
        }
        Ludo.ReserveComponents(LudoComponentsLookup.LudoLastDiceNumber, Seats);
    }

    /// <summary>One roll for the player whose turn it is.</summary>
    public void RollDice(LudoEntity ludoEntity)
    {
        if (!CanAct(ludoEntity, nameof(RollDice), out var mover))
        {
            return;
        }
        // A second roll before the move (a repeated tap, a late command) would replace the first one.
        if (!ludoEntity.isEnableRoll)
        {
            Log.Warning($"RollDice ignored: player [{mover.PlayerId}] has rolled and not moved yet.");
            return;
        }

        ludoEntity.isEnableRoll = false;
        var diceNumber = NextFace(GetAvailableMoves(mover.PlayerId));
        mover.PreviousDiceNumbers.Add(diceNumber);
        ludoEntity.ReplaceLudoLastDiceNumber(diceNumber);
        ludoEntity.isRollDice = true;

        var anyHinted = MoveRules.HintTokens(PlayerSeats(), SeatRecord(mover.PlayerId, mover.Slot, mover.Tokens, ludoEntity.isWinner), diceNumber, _previewsBySlot[mover.Slot]);
        ludoEntity.ReplaceLudoTokens(mover.Tokens);

        if (!anyHinted)
        {
            // A roll nothing can use, a six included, passes the turn.
            ludoEntity.isPlayerTurn = false;
            NextPlayer(mover.Slot);
        }
    }

    /// <summary>
    /// Completes the move of the token with id <paramref name="tokenNumber"/>, which the token view has already
    /// put on its new square (and whose capture it has already sent home).
    /// </summary>
    public void MoveToken(LudoEntity ludoEntity, int tokenNumber)
    {
        if (!CanAct(ludoEntity, nameof(MoveToken), out var mover))
        {
            return;
        }
        var tokens = mover.Tokens;
        var token = FindToken(tokens, tokenNumber);
        // Only a token offered by the current roll can move; anything else would end a turn without a move.
        // The offer is its hint data: the token's view clears the hint flags as soon as it moves the token,
        // before this command arrives.
        if (token is not { hintData: { } preview } || ludoEntity.ludoLastDiceNumber is not { Value: var diceNumber })
        {
            Log.Warning($"MoveToken ignored: player [{mover.PlayerId}] has no hinted token {tokenNumber}.");
            return;
        }

        ludoEntity.isPlayerTurn = false;
        ludoEntity.isEnableRoll = false;
        ludoEntity.isMoveToken = false;
        ludoEntity.isRollDice = false;
        if (MoveRules.AllHome(tokens))
        {
            ludoEntity.isWinner = true;
            ludoEntity.ReplaceWinRank(TakeRank());
        }

        var turn = TurnRules.AfterMove(diceNumber, preview.Kills, token.position, ludoEntity.isWinner, CountUnfinishedPlayers());
        switch (turn)
        {
            case TurnOutcome.RollAgain:
                GiveTurn(ludoEntity);
                break;
            case TurnOutcome.NextPlayer:
                NextPlayer(mover.Slot);
                break;
            case TurnOutcome.GameOver:
                break;
        }

        foreach (var t in tokens)
        {
            t.hint = false;
            t.move = false;
            t.hintData = null;
        }
        token.move = true;
        ludoEntity.ReplaceLudoTokens(tokens);
    }

    /// <summary>The robot's pick among the player's hinted tokens; null when none is hinted.</summary>
    public Token? ChooseBestTokenForRobot(LudoEntity ludoEntity) =>
        ludoEntity.hasLudoTokens ? RobotChoice.Choose(ludoEntity.ludoTokens.Value, _random) : null;

    /// <summary>The die values the player may roll now, ascending.</summary>
    internal IReadOnlyList<int> GetAvailableMoves(string playerId)
    {
        var entity = Ludo.GetEntityWithPlayerId(playerId);
        return entity is { hasLudoTokens: true, hasPreviousDiceNumbers: true }
            ? DiceRules.AvailableValues(entity.ludoTokens.Value, entity.previousDiceNumbers.Value)
            : DiceRules.AvailableValues([], []);
    }

    /// <summary>Where the token would land with <paramref name="diceNumber"/>, or -1 when it cannot move.</summary>
    public int GetNewTokenPosition(Token token, int diceNumber) => MoveRules.LandingPosition(token, diceNumber);

    /// <summary>The first opponent token, in seating order, on the shared-track square <paramref name="newGlobalPosition"/>.</summary>
    internal Token? GetKilledTokenIfExist(string playerId, int newGlobalPosition) =>
        MoveRules.FindVictim(PlayerSeats(), playerId, newGlobalPosition, out _);

    /// <summary>Gives the turn to the next unfinished seat after <paramref name="slot"/>; nothing when none is left.</summary>
    public void NextPlayer(int slot)
    {
        var seated = Ludo.GetGroup(s_seatedUnfinished).GetEntities(_seatedBuffer);
        _seats.Clear();
        foreach (var entity in seated)
        {
            _seats.Add(SeatRecord(entity.playerId?.Value ?? string.Empty, entity.slot!.value, [], isWinner: false));
        }
        if (TurnRules.NextSlot(_seats, slot) is not { } next)
        {
            return;
        }
        foreach (var entity in seated)
        {
            if (entity.slot!.value == next)
            {
                GiveTurn(entity);
                return;
            }
        }
    }

    private LudoContext Ludo => (_contexts ?? throw new InvalidOperationException("OfflineService.Initialize was not called.")).ludo;

    private static void GiveTurn(LudoEntity entity)
    {
        entity.isPlayerTurn = true;
        entity.isEnableRoll = true;
        entity.ReplacePlayerTurnCount(entity.hasPlayerTurnCount ? entity.playerTurnCount.value + 1 : 1);
    }

    /// <summary>What a roll or a move reads of the player whose turn it is.</summary>
    private readonly record struct Mover(string PlayerId, int Slot, List<Token> Tokens, List<int> PreviousDiceNumbers);

    private bool CanAct(LudoEntity ludoEntity, string operation, out Mover mover)
    {
        mover = default;
        if (_contexts is null)
        {
            Log.Warning($"{operation} ignored: the offline table is not set up.");
            return false;
        }
        if (ludoEntity is not { isEnabled: true, isPlayer: true, isPlayerTurn: true, playerId: { } id, slot: { } slot, ludoTokens: { } tokens, previousDiceNumbers: { } previous })
        {
            Log.Warning($"{operation} ignored: the entity is not the player whose turn it is.");
            return false;
        }
        mover = new Mover(id.Value ?? string.Empty, slot.value, tokens.Value, previous.Value);
        return true;
    }

    /// <summary>
    /// Faces the die shows next, in order, before it rolls at random again, so that a demonstration or a
    /// test through the window can play a known game; a face the rules do not allow at that roll is dropped.
    /// </summary>
    public Queue<int> ScriptedFaces { get; } = new();

    private int NextFace(IReadOnlyList<int> allowed)
    {
        while (ScriptedFaces.TryDequeue(out var face))
        {
            if (allowed.Contains(face))
            {
                return face;
            }
            Log.Warning($"The scripted die face {face} is not allowed at this roll; it is dropped.");
        }
        return RandomElement(allowed);
    }

    private int RandomElement(IReadOnlyList<int> values) => values[_random.Next(values.Count)];

    private int CountUnfinishedPlayers() => Ludo.GetGroup(s_unfinishedPlayers).count;

    /// <summary>The players in the order their group lists them, the order the capture search follows.</summary>
    /// <returns>A list of the service's own, filled anew by the next call.</returns>
    private List<TableSeat> PlayerSeats()
    {
        _seats.Clear();
        foreach (var entity in Ludo.GetGroup(LudoMatcher.Player).GetEntities(_playersBuffer))
        {
            if (entity is { playerId: { } id, slot: { } slot, ludoTokens: { } tokens })
            {
                _seats.Add(SeatRecord(id.Value ?? string.Empty, slot.value, tokens.Value, entity.isWinner));
            }
        }
        return _seats;
    }

    private TableSeat SeatRecord(string playerId, int slot, IReadOnlyList<Token> tokens, bool isWinner)
    {
        foreach (var kept in _seatRecords)
        {
            if (kept.Slot == slot && kept.IsWinner == isWinner && ReferenceEquals(kept.Tokens, tokens) && kept.PlayerId == playerId)
            {
                return kept;
            }
        }
        if (_seatRecords.Count == KeptSeatRecords)
        {
            _seatRecords.Clear();
        }
        var seat = new TableSeat(playerId, slot, tokens, isWinner);
        _seatRecords.Add(seat);
        return seat;
    }

    private static Token? FindToken(List<Token> tokens, int id)
    {
        foreach (var token in tokens)
        {
            if (token.id == id)
            {
                return token;
            }
        }
        return null;
    }

    private int TakeRank()
    {
        // Only a table with more finishers than seats could run out; the next number keeps places distinct.
        var rank = _ranks.Count > 0 ? _ranks[0] : Seats + 1;
        if (_ranks.Count > 0)
        {
            _ranks.RemoveAt(0);
        }
        return rank;
    }

    private void ResetRanks()
    {
        _ranks.Clear();
        _ranks.AddRange(Enumerable.Range(1, Seats));
    }
}
