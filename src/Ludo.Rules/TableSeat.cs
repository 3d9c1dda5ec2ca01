namespace Ludo.Rules;

/// <summary>What the rules need to know of one seated player.</summary>
/// <param name="PlayerId">The player's id, compared exactly.</param>
/// <param name="Slot">The board quarter, 0 to 3.</param>
/// <param name="Tokens">The player's tokens, in list order (the order decides which one is found first).</param>
/// <param name="IsWinner">The player has brought all tokens home and takes no more turns.</param>
public sealed record TableSeat(string PlayerId, int Slot, IReadOnlyList<Token> Tokens, bool IsWinner = false);
