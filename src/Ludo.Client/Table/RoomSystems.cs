using Platform.Entities;

namespace Ludo;

/// <summary>The room entity and the room variables, in online and offline play alike.</summary>
public sealed class RoomSystems : Feature
{
    public RoomSystems(Contexts contexts)
    {
        Add(new InitializeRoomSystem(contexts));
        Add(new RoomVariableSystem(contexts));
    }
}
