/*
 * Holds a room name on a network entity; null means none was set.
 */
using Platform.Entities;

[Network(14)]
public sealed class RoomNameComponent : IComponent
{
    public string? value;
}
