using Platform.Entities;

namespace Ludo;

/// <summary>Copies the room variables the table shows onto the room entity; other names are ignored.</summary>
public sealed class RoomVariableSystem : ReactiveSystem<LudoEntity>
{
    private readonly Contexts _contexts;

    public RoomVariableSystem(Contexts contexts)
        : base(contexts.ludo)
    {
        _contexts = contexts;
    }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.RoomVariable);

    protected override bool Filter(LudoEntity entity) => entity.hasRoomVariable;

    protected override void Execute(List<LudoEntity> entities)
    {
        var room = _contexts.ludo.roomEntity;
        foreach (var entity in entities)
        {
            var variable = entity.roomVariable.value;
            if (room is not null && variable is { IsNull: false })
            {
                Apply(room, variable);
            }
            entity.isDestroy = true;
        }
    }

    private static void Apply(LudoEntity room, Platform.Network.RoomVariable variable)
    {
        switch (variable.Name)
        {
            case "time":
                room.ReplaceTime(variable.GetIntValue());
                break;
            case "gameState":
                room.ReplaceGameState(variable.GetStringValue());
                break;
            case "boot":
                room.ReplaceRoomBoot(variable.GetIntValue());
                break;
            case "amount":
                room.ReplaceRoomPotAmount(variable.GetIntValue());
                break;
            case "handId":
                room.ReplaceHandId((long)Math.Truncate(variable.GetDoubleValue()));
                break;
        }
    }
}
