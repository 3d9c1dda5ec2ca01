namespace Ludo.Rules.Game;

/// <summary>Why a game refused a roll or a move; the game's state is then unchanged.</summary>
public enum GameRejection
{
    None,
    UnknownPlayer,
    NotYourTurn,
    NotTimeToRoll,
    NotTimeToMove,
    TokenNotHinted,
    GameOver,
}
