using Platform.Entities;

namespace Ludo;

/// <summary>
/// The table's player systems: variables into components, seating, the waiting list, coins and leaving
/// first, then the seat panels' dice and turn systems, and last the token systems, hints before moves,
/// so that in a frame where a new token list arrives both the taps and the walks follow it.
/// </summary>
public sealed class PlayerSystems : Feature
{
    public PlayerSystems(Contexts contexts)
    {
        Add(new PlayerVariableSystem(contexts));
        Add(new AddPlayerSystem(contexts));
        Add(new PrivateRoomPlayerSystem(contexts));
        Add(new ChangePlayerChipsSystem(contexts));
        Add(new PlayerLeaveSystem(contexts));
        Add(new EnableDiceSystem(contexts));
        Add(new PlayerProgressSystem(contexts));
        Add(new RollDiceAnimationSystem(contexts));
        Add(new RollOutcomeSystem(contexts));
        Add(new TokensHintAnimationSystem(contexts));
        Add(new TokenMoveSystem(contexts));
    }
}
