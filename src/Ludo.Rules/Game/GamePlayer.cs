namespace Ludo.Rules.Game;

/// <summary>One seated player of a <see cref="LudoGame"/> and everything the game keeps about them.</summary>
public sealed class GamePlayer
{
    private const int ExpectedRollsAtMost = 256;

    private readonly Capture?[] _captures = new Capture?[Token.PerPlayer];

    // Both forms of the seat are made at once, so that finishing does not allocate in the middle of a game.
    private readonly TableSeat _playingSeat;
    private readonly TableSeat _finishedSeat;

    internal GamePlayer(string playerId, int slot, int lastPlace)
    {
        PlayerId = playerId;
        Slot = slot;
        WinRank = lastPlace;
        Tokens = [.. Enumerable.Range(0, Token.PerPlayer).Select(id => new Token { id = id, playerId = playerId })];
        Previews = [.. Enumerable.Range(0, Token.PerPlayer).Select(_ => new HintData())];
        _playingSeat = new TableSeat(playerId, slot, Tokens);
        _finishedSeat = _playingSeat with { IsWinner = true };
    }

    public string PlayerId { get; }

    public int Slot { get; }

    public List<Token> Tokens { get; }

    /// <summary>Every roll of this player in the game, oldest first; the three-sixes rule reads it across turns.</summary>
    /// <remarks>Sized for a long game at once: growing it roll by roll was most of what a whole game allocated.</remarks>
    public List<int> PreviousDiceNumbers { get; } = new(ExpectedRollsAtMost);

    /// <summary>The move previews the player's tokens are offered, by token id; every roll writes them anew.</summary>
    internal HintData[] Previews { get; }

    public bool IsWinner { get; internal set; }

    /// <summary>The finishing place; the last place until the player finishes.</summary>
    public int WinRank { get; internal set; }

    /// <summary>How many turns, extra rolls included, the player has been given after the first.</summary>
    public int TurnCount { get; internal set; }

    /// <summary>The player has left the game (<see cref="LudoGame.Withdraw"/>); it takes no more turns.</summary>
    public bool HasLeft { get; internal set; }

    public TableSeat AsSeat() => IsWinner ? _finishedSeat : _playingSeat;

    /// <summary>The record of a capture of this player's token, made once per token and seat.</summary>
    internal Capture CaptureOf(Token victim)
    {
        var seat = AsSeat();
        if (_captures[victim.id] is not { } capture || capture.Owner != seat || capture.Token != victim)
        {
            capture = _captures[victim.id] = new Capture(seat, victim);
        }
        return capture;
    }
}
