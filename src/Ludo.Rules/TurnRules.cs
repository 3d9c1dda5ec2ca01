namespace Ludo.Rules;

/// <summary>Who plays next and when a move earns another roll.</summary>
public static class TurnRules
{
    public const int MaxSeats = 4;

    /// <summary>
    /// The slot of the next unfinished seat after <paramref name="slot"/>, in ascending slot order around the
    /// table; empty slots and winners are skipped. A lone unfinished seat gets the turn back. Null when no
    /// seat qualifies.
    /// </summary>
    public static int? NextSlot(IReadOnlyList<TableSeat> seats, int slot)
    {
        for (var step = 0; step < MaxSeats; step++)
        {
            slot = (slot + 1) % MaxSeats;
            for (var s = 0; s < seats.Count; s++)
            {
                if (seats[s].Slot == slot && !seats[s].IsWinner)
                {
                    return slot;
                }
            }
        }
        return null;
    }

    /// <summary>A six, a capture or a token brought home earns another roll.</summary>
    public static bool EarnsAnotherRoll(int diceNumber, bool captured, int landing) =>
        diceNumber == DiceRules.Six || captured || landing == Token.WonPosition;

    /// <summary>
    /// The turn after a player's move. The move that makes the player a winner never earns another roll;
    /// the game is over when that leaves a single unfinished player.
    /// </summary>
    /// <param name="unfinishedPlayers">Seated players who are not winners, counted after this move.</param>
    public static TurnOutcome AfterMove(int diceNumber, bool captured, int landing, bool moverWon, int unfinishedPlayers)
    {
        if (!moverWon && EarnsAnotherRoll(diceNumber, captured, landing))
        {
            return TurnOutcome.RollAgain;
        }
        return unfinishedPlayers == 1 ? TurnOutcome.GameOver : TurnOutcome.NextPlayer;
    }

    /// <summary>
    /// The turn after a robot's move at an offline table: a robot keeps the turn for a six, a capture or a
    /// token home even when that move finishes it, and its moves never end the game.
    /// </summary>
    public static TurnOutcome AfterRobotMove(int diceNumber, bool captured, int landing) =>
        EarnsAnotherRoll(diceNumber, captured, landing) ? TurnOutcome.RollAgain : TurnOutcome.NextPlayer;
}
