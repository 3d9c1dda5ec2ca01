namespace Ludo.Rules;

/// <summary>What happens after a move.</summary>
public enum TurnOutcome
{
    /// <summary>The mover rolls again.</summary>
    RollAgain,

    /// <summary>The turn goes to the next seat.</summary>
    NextPlayer,

    /// <summary>Only one player is left unfinished; nobody gets the turn.</summary>
    GameOver,
}
