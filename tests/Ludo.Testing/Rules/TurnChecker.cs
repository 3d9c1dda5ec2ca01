using Ludo.Rules;

namespace Ludo.Testing.Rules;

/// <summary>
/// Checks the rolls and moves of a whole game against rules stated independently of the bookkeeping of
/// whatever plays it. The game is seen through its seats only, so the rules game and the offline table's
/// service are held to the same rules; tokens are told apart by owner and id, since a player may replace
/// its token objects with changed copies.
/// </summary>
public sealed class TurnChecker(Func<IReadOnlyList<TableSeat>> seats)
{
    private IReadOnlyList<int> _allowed = [];
    private int _dice;
    private Dictionary<(string Owner, int Id), int> _positions = [];
    private Dictionary<int, HintData> _previews = [];
    private HashSet<string> _finished = [];

    /// <summary>The players in the order they brought their last token home.</summary>
    public List<string> FinishOrder { get; } = [];

    public void BeforeRoll(TableSeat player, IReadOnlyList<int> previousDiceNumbers) =>
        _allowed = [.. DiceRules.AvailableValues(player.Tokens, previousDiceNumbers)];

    /// <summary>The value was one the player might roll, and exactly the tokens that can move with it are offered.</summary>
    public void AfterRoll(TableSeat player, int diceNumber, bool anyHinted)
    {
        Assert.Contains(diceNumber, _allowed);
        Assert.Equal(anyHinted, player.Tokens.Any(t => t.hint));
        Assert.All(player.Tokens, t => Assert.Equal(t.hint, MoveRules.LandingPosition(t, diceNumber) != MoveRules.NoMove));
        _dice = diceNumber;
    }

    public void BeforeMove(TableSeat player)
    {
        _positions = seats().SelectMany(s => s.Tokens.Select(t => (Key: (s.PlayerId, t.id), t.position))).ToDictionary(x => x.Key, x => x.position);
        _previews = player.Tokens.Where(t => t.hint).ToDictionary(t => t.id, t => t.hintData!);
        _finished = [.. seats().Where(s => s.IsWinner).Select(s => s.PlayerId)];
    }

    /// <summary>
    /// One offered token moved by the roll to its preview's square; the token its preview names, and only that
    /// one, went back to base from an unsafe square the mover landed on; nothing else moved.
    /// </summary>
    public void AfterMove(TableSeat player)
    {
        var now = seats().ToList();
        var moved = now.Single(s => s.PlayerId == player.PlayerId).Tokens.Where(t => t.position != _positions[(player.PlayerId, t.id)]).ToList();
        var token = Assert.Single(moved);
        Assert.True(_previews.TryGetValue(token.id, out var preview), $"Token {token.id} of {player.PlayerId} moved without being offered.");
        var old = _positions[(player.PlayerId, token.id)];
        Assert.Equal((preview.position, preview.prevPosition), (token.position, old));
        Assert.Equal(MoveRules.LandingPosition(old, _dice), token.position);
        Assert.True(token.position > old && token.position <= Token.WonPosition);

        foreach (var seat in now.Where(s => s.PlayerId != player.PlayerId))
        {
            foreach (var other in seat.Tokens)
            {
                var before = _positions[(seat.PlayerId, other.id)];
                if (seat.PlayerId == preview.killPlayerId && other.id == preview.killTokenId)
                {
                    Assert.Equal(0, other.position);
                    Assert.False(Token.IsSafe(before));
                    Assert.Equal(Token.GlobalPosition(player.Slot, token.position), Token.GlobalPosition(seat.Slot, before));
                }
                else
                {
                    Assert.Equal(before, other.position);
                }
            }
        }
        FinishOrder.AddRange(now.Where(s => s.IsWinner && !_finished.Contains(s.PlayerId)).Select(s => s.PlayerId));
    }

    /// <summary>Places 1, 2, … went to the players who finished, in the order they finished, and one player is left.</summary>
    public void AtEnd(IReadOnlyList<(string PlayerId, int Rank, bool IsWinner)> players)
    {
        Assert.Equal(Enumerable.Range(1, players.Count), players.Select(p => p.Rank).Order());
        Assert.Equal(FinishOrder, players.Where(p => p.IsWinner).OrderBy(p => p.Rank).Select(p => p.PlayerId));
        Assert.Single(players, p => !p.IsWinner);
    }
}
