using Platform.Entities;

namespace Ludo;

/// <summary>Creates the table's room entity, which the room variables then fill.</summary>
public sealed class InitializeRoomSystem(Contexts contexts) : IInitializeSystem
{
    public void Initialize()
    {
        var room = contexts.ludo.CreateEntity();
        room.isRoom = true;
        room.AddRoomBoot(0);
    }
}
