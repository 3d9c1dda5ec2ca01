namespace Ludo.Rules.Game;

public enum GamePhase
{
    /// <summary>The turn holder is to roll.</summary>
    AwaitingRoll,

    /// <summary>The turn holder has rolled and is to move one of the hinted tokens.</summary>
    AwaitingMove,

    /// <summary>At most one player is left unfinished.</summary>
    Over,
}
