using Common;
using Platform.Entities;
using Platform.Logging;

namespace Offline;

/// <summary>
/// Answers the table's commands at an offline table: a roll or a move of the player whose turn it is goes
/// to the offline rules; every other command has no meaning without a server and is dropped.
/// </summary>
public sealed class ObjectMessageSendSystem : ReactiveSystem<NetworkEntity>
{
    public const string TokenNumberKey = "token_number";

    private readonly Contexts _contexts;

    public ObjectMessageSendSystem(Contexts contexts)
        : base(contexts.network)
    {
        _contexts = contexts;
    }

    protected override ICollector<NetworkEntity> GetTrigger(IContext<NetworkEntity> context) =>
        context.CreateCollector(NetworkMatcher.AllOf(NetworkMatcher.ObjectMessage, NetworkMatcher.Command));

    protected override bool Filter(NetworkEntity entity) => entity.hasObjectMessage && entity.hasCommand;

    protected override void Execute(List<NetworkEntity> entities)
    {
        foreach (var entity in entities)
        {
            Answer(entity);
            entity.isDestroy = true;
        }
    }

    private void Answer(NetworkEntity entity)
    {
        switch (entity.command.value)
        {
            case CommandType.RollDice:
                foreach (var player in TurnHolders())
                {
                    OfflineService.Singleton.RollDice(player);
                }
                break;
            case CommandType.MoveToken:
                var message = entity.objectMessage.value;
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

    // A snapshot: the rules hand the turn on while we walk, which changes the group. A robot's turn is the
    // robot's own: a late tap of the device's player must not roll or move for it.
    private LudoEntity[] TurnHolders() =>
        _contexts.ludo.GetGroup(LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.PlayerTurn).NoneOf(LudoMatcher.Robot)).GetEntities();
}
