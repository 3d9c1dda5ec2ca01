namespace Ludo.Rules.Game;

/// <summary>One seated player of a <see cref="LudoGame"/> and everything the game keeps about them.</summary>
public sealed class GamePlayer
{
    private bool _isWinner;
    private TableSeat? _seat;

    internal GamePlayer(string playerId, int slot, int lastPlace)
    {
        PlayerId = playerId;
        Slot = slot;
        WinRank = lastPlace;
        Tokens = [.. Enumerable.Range(0, 4).Select(id => new Token { id = id, playerId = playerId })];
    }

    public string PlayerId { get; }

    public int Slot { get; }

    public List<Token> Tokens { get; }

    /// <summary>Every roll of this player in the game, oldest first; the three-sixes rule reads it across turns.</summary>
    public List<int> PreviousDiceNumbers { get; } = [];

    public bool IsWinner
    {
        get => _isWinner;
        internal set
        {
            _isWinner = value;
            _seat = null;
        }
    }

    /// <summary>The finishing place; the last place until the player finishes.</summary>
    public int WinRank { get; internal set; }

    /// <summary>How many turns, extra rolls included, the player has been given after the first.</summary>
    public int TurnCount { get; internal set; }

    /// <summary>The player has left the game (<see cref="LudoGame.Withdraw"/>); it takes no more turns.</summary>
    public bool HasLeft { get; internal set; }

    public TableSeat AsSeat() => _seat ??= new TableSeat(PlayerId, Slot, Tokens, IsWinner);
}
