/*
 * Marks the one entity of the Ludo context that stands for the room.
 */
using Platform.Entities;

[Ludo(51), Unique]
public sealed class RoomComponent : IComponent
{
}
