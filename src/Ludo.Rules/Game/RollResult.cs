namespace Ludo.Rules.Game;

/// <summary>The outcome of <see cref="LudoGame.Roll"/>; a value, so that a roll allocates nothing.</summary>
/// <param name="Rejection">Why the roll was refused; <see cref="GameRejection.None"/> when it happened.</param>
/// <param name="DiceNumber">The value rolled; 0 when refused.</param>
/// <param name="AvailableValues">The values the roll was drawn from.</param>
/// <param name="AnyHinted">Whether a token can move; when not, the turn has already passed on.</param>
public readonly record struct RollResult(GameRejection Rejection, int DiceNumber, IReadOnlyList<int> AvailableValues, bool AnyHinted)
{
    public bool Accepted => Rejection == GameRejection.None;

    internal static RollResult Refused(GameRejection rejection) => new(rejection, 0, [], false);
}
