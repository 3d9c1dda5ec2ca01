namespace Ludo.Rules.Game;

/// <summary>The outcome of <see cref="LudoGame.Move"/>; a value, so that a move allocates nothing beyond a capture.</summary>
/// <param name="Rejection">Why the move was refused; <see cref="GameRejection.None"/> when it happened.</param>
/// <param name="Token">The moved token; null when refused.</param>
/// <param name="Captured">The opponent token sent back to base, with its owner.</param>
/// <param name="Turn">Who plays next.</param>
/// <param name="Place">The finishing place the move gave the mover, when it finished.</param>
public readonly record struct MoveResult(GameRejection Rejection, Token? Token, Capture? Captured, TurnOutcome Turn, int? Place)
{
    public bool Accepted => Rejection == GameRejection.None;

    internal static MoveResult Refused(GameRejection rejection) => new(rejection, null, null, TurnOutcome.NextPlayer, null);
}
