/*
 * Requests leaving by its presence alone, so it has no payload.
 */
using Platform.Entities;

[Network(11)]
public sealed class LeaveRoomCommandComponent : IComponent
{
}
