using Ludo.Protocol;
using Platform.Entities;
using Platform.Logging;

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
            var variable = entity.roomVariable?.value;
            if (room is not null && variable is { IsNull: false })
            {
                Apply(room, variable);
            }
            entity.isDestroy = true;
        }
    }

    // 2^63 as a double: the first value above the 64-bit range; every double below it truncates into the range.
    private const double HandIdLimit = 9223372036854775808.0;

    /// <summary>The hand number, the double truncated toward zero; one that no 64-bit integer holds is logged and dropped.</summary>
    private static long? ReadHandId(Platform.Network.RoomVariable variable)
    {
        var value = variable.GetDoubleValue();
        if (variable.Type == ServerDataType.Double && value >= -HandIdLimit && value < HandIdLimit)
        {
            return (long)Math.Truncate(value);
        }
        Log.Warning($"The hand number was dropped: \"handId\" must be a double in the 64-bit range, not {variable}.");
        return null;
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
                if (ReadHandId(variable) is { } handId)
                {
                    room.ReplaceHandId(handId);
                }
                break;
        }
    }
}
