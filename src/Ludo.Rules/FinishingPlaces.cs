namespace Ludo.Rules;

/// <summary>The finishing places not yet given at a table: 1 for the first player to finish, then 2, 3, ….</summary>
public sealed class FinishingPlaces
{
    private int _next = 1;

    /// <summary>Gives the next place to a player who has just finished.</summary>
    public int Take() => _next++;

    /// <summary>Makes every place free again, for a new game.</summary>
    public void Reset() => _next = 1;
}
