namespace Ludo.GameServer.Economy;

/// <summary>What a player's day counts, the names stored with the counts.</summary>
public static class ProgressMetrics
{
    public const string HandsPlayed = "hands_played";

    public const string HandsWon = "hands_won";

    public const string CoinsWon = "coins_won";

    public const string Spins = "spins";
}
