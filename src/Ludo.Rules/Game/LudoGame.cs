namespace Ludo.Rules.Game;

/// <summary>
/// A whole game as plain data, for an authoritative table and for simulations: the turn holder rolls, then
/// moves one hinted token; the game checks every request and refuses what the player may not do, leaving
/// its state unchanged. Every player follows the same rules, and finishing takes the next place.
/// </summary>
public sealed class LudoGame
{
    private readonly List<GamePlayer> _players;
    private readonly IRandomSource _random;
    private readonly FinishingPlaces _places = new();
    private readonly TableSeat[] _seats;

    /// <param name="seats">Player ids and slots in seating order; the first seat has the first turn.</param>
    /// <exception cref="ArgumentException">Fewer than two seats, more than four, a slot outside 0 to 3, or a repeated slot or id.</exception>
    public LudoGame(IReadOnlyList<(string PlayerId, int Slot)> seats, IRandomSource random)
    {
        if (seats.Count < 2 || seats.Count > TurnRules.MaxSeats)
        {
            throw new ArgumentException("A table seats two to four players.", nameof(seats));
        }
        if (seats.Any(s => s.Slot < 0 || s.Slot >= TurnRules.MaxSeats)
            || seats.Select(s => s.Slot).Distinct().Count() != seats.Count
            || seats.Select(s => s.PlayerId).Distinct(StringComparer.Ordinal).Count() != seats.Count)
        {
            throw new ArgumentException("Every seat needs its own slot from 0 to 3 and its own player id.", nameof(seats));
        }
        _random = random;
        _players = [.. seats.Select(s => new GamePlayer(s.PlayerId, s.Slot, seats.Count))];
        _seats = [.. _players.Select(p => p.AsSeat())];
        TurnHolder = _players[0];
    }

    public IReadOnlyList<GamePlayer> Players => _players;

    /// <summary>The player whose turn it is; null once the game is over.</summary>
    public GamePlayer? TurnHolder { get; private set; }

    public GamePhase Phase { get; private set; } = GamePhase.AwaitingRoll;

    /// <summary>The value of the last roll; 0 before the first.</summary>
    public int LastDiceNumber { get; private set; }

    public GamePlayer? Find(string playerId)
    {
        foreach (var player in _players)
        {
            if (player.PlayerId == playerId)
            {
                return player;
            }
        }
        return null;
    }

    public RollResult Roll(string playerId)
    {
        if (Check(playerId, GamePhase.AwaitingRoll, GameRejection.NotTimeToRoll) is var rejection and not GameRejection.None)
        {
            return RollResult.Refused(rejection);
        }
        var player = TurnHolder!;
        var values = DiceRules.AvailableValues(player.Tokens, player.PreviousDiceNumbers);
        var diceNumber = values[_random.Next(values.Count)];
        player.PreviousDiceNumbers.Add(diceNumber);
        LastDiceNumber = diceNumber;

        var anyHinted = MoveRules.HintTokens(_seats, player.AsSeat(), diceNumber);
        if (anyHinted)
        {
            Phase = GamePhase.AwaitingMove;
        }
        else
        {
            // A roll nothing can use, a six included, passes the turn.
            PassTurn(player);
        }
        return new RollResult(GameRejection.None, diceNumber, values, anyHinted);
    }

    public MoveResult Move(string playerId, int tokenId)
    {
        if (Check(playerId, GamePhase.AwaitingMove, GameRejection.NotTimeToMove) is var rejection and not GameRejection.None)
        {
            return MoveResult.Refused(rejection);
        }
        var player = TurnHolder!;
        var token = FindToken(player, tokenId);
        if (token is not { hint: true, hintData: { } preview })
        {
            return MoveResult.Refused(GameRejection.TokenNotHinted);
        }

        var capture = preview.Kills ? FindVictim(preview) : null;
        MoveRules.Apply(token, preview, capture?.Token);
        capture?.Token.move = true;

        int? place = null;
        if (MoveRules.AllHome(player.Tokens))
        {
            player.IsWinner = true;
            place = _places.Take();
            player.WinRank = place.Value;
            _seats[_players.IndexOf(player)] = player.AsSeat();
        }
        var unfinished = 0;
        foreach (var p in _players)
        {
            unfinished += p.IsWinner || p.HasLeft ? 0 : 1;
        }
        var turn = TurnRules.AfterMove(LastDiceNumber, capture is not null, token.position, player.IsWinner, unfinished);

        foreach (var t in player.Tokens)
        {
            t.hint = false;
            t.hintData = null;
        }
        switch (turn)
        {
            case TurnOutcome.RollAgain:
                player.TurnCount++;
                Phase = GamePhase.AwaitingRoll;
                break;
            case TurnOutcome.NextPlayer:
                PassTurn(player);
                break;
            case TurnOutcome.GameOver:
                TurnHolder = null;
                Phase = GamePhase.Over;
                break;
        }
        return new MoveResult(GameRejection.None, token, capture, turn, place);
    }

    /// <summary>
    /// The turn holder let its time run out: a roll not used is forfeited, its hints cleared, and the turn
    /// goes to the next player.
    /// </summary>
    public GameRejection MissTurn(string playerId)
    {
        if (Check(playerId, Phase, GameRejection.None) is var rejection and not GameRejection.None)
        {
            return rejection;
        }
        var player = TurnHolder!;
        ClearHints(player);
        PassTurn(player);
        return GameRejection.None;
    }

    /// <summary>
    /// Takes a player out of the game: its tokens leave the board and it gets no more turns. When it held the
    /// turn, the turn goes on; when at most one unfinished player is left, the game is over.
    /// </summary>
    public GameRejection Withdraw(string playerId)
    {
        if (Phase == GamePhase.Over)
        {
            return GameRejection.GameOver;
        }
        var player = Find(playerId);
        if (player is null || player.HasLeft)
        {
            return GameRejection.UnknownPlayer;
        }
        player.HasLeft = true;
        ClearHints(player);
        // An empty seat marked finished is skipped by the turn order and holds nothing to capture.
        _seats[_players.IndexOf(player)] = new TableSeat(player.PlayerId, player.Slot, [], IsWinner: true);
        var unfinished = 0;
        foreach (var p in _players)
        {
            unfinished += p.IsWinner || p.HasLeft ? 0 : 1;
        }
        if (unfinished <= 1)
        {
            TurnHolder = null;
            Phase = GamePhase.Over;
        }
        else if (TurnHolder == player)
        {
            PassTurn(player);
        }
        return GameRejection.None;
    }

    private static void ClearHints(GamePlayer player)
    {
        foreach (var t in player.Tokens)
        {
            t.hint = false;
            t.hintData = null;
        }
    }

    private GameRejection Check(string playerId, GamePhase expected, GameRejection wrongPhase)
    {
        if (Phase == GamePhase.Over)
        {
            return GameRejection.GameOver;
        }
        if (Find(playerId) is null)
        {
            return GameRejection.UnknownPlayer;
        }
        if (TurnHolder!.PlayerId != playerId)
        {
            return GameRejection.NotYourTurn;
        }
        return Phase == expected ? GameRejection.None : wrongPhase;
    }

    private Capture? FindVictim(HintData preview)
    {
        var owner = Find(preview.killPlayerId);
        var victim = owner is null ? null : FindToken(owner, preview.killTokenId);
        return victim is null ? null : new Capture(owner!.AsSeat(), victim);
    }

    private void PassTurn(GamePlayer from)
    {
        var next = TurnRules.NextSlot(_seats, from.Slot);
        TurnHolder = next is { } slot ? PlayerAt(slot) : null;
        Phase = TurnHolder is null ? GamePhase.Over : GamePhase.AwaitingRoll;
        if (TurnHolder is not null)
        {
            TurnHolder.TurnCount++;
        }
    }

    private GamePlayer? PlayerAt(int slot)
    {
        foreach (var player in _players)
        {
            if (player.Slot == slot)
            {
                return player;
            }
        }
        return null;
    }

    /// <summary>The first token in list order with this id.</summary>
    private static Token? FindToken(GamePlayer player, int tokenId)
    {
        foreach (var token in player.Tokens)
        {
            if (token.id == tokenId)
            {
                return token;
            }
        }
        return null;
    }
}
