/*
 * Wraps one room variable from the network layer; assign it before reading.
 */
using Platform.Entities;
using Platform.Network;

[Ludo(53)]
public sealed class RoomVariableComponent : IComponent
{
    public RoomVariable value = null!;
}
