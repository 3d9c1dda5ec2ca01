using Common;
using Platform.Logging;

namespace Offline;

/// <summary>
/// Answers the table's commands at an offline table: a roll or a move of the player whose turn it is goes
/// to the offline rules; every other command has no meaning without a server and is dropped.
/// </summary>
public sealed class ObjectMessageSendSystem(Contexts contexts) : ObjectMessageSystem(contexts)
{
    public const string TokenNumberKey = "token_number";

    private static readonly Platform.Entities.IMatcher<LudoEntity> s_turnHolders =
        LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.PlayerTurn).NoneOf(LudoMatcher.Robot);

    protected override void Handle(NetworkEntity entity, CommandType command, Ludo.Protocol.ServerObject message)
    {
        switch (command)
        {
            case CommandType.RollDice:
                foreach (var player in TurnHolders())
                {
                    OfflineService.Singleton.RollDice(player);
                }
                break;
            case CommandType.MoveToken:
                if (message?.GetValueType(TokenNumberKey) != Ludo.Protocol.ServerDataType.Int)
                {
                    Log.Warning($"MoveToken without an int \"{TokenNumberKey}\" is dropped.");
                    return;
                }
                var tokenNumber = message.GetInt(TokenNumberKey);
                foreach (var player in TurnHolders())
                {
                    OfflineService.Singleton.MoveToken(player, tokenNumber);
                }
                break;
        }
    }

    private readonly List<LudoEntity> _turnHolders = new(Ludo.Rules.TurnRules.MaxSeats);

    // A snapshot in a list of the system's own: the rules hand the turn on while we walk, which changes the
    // group. A robot's turn is the robot's own: a late tap of the device's player must not roll or move for it.
    private List<LudoEntity> TurnHolders() => Contexts.ludo.GetGroup(s_turnHolders).GetEntities(_turnHolders);
}
