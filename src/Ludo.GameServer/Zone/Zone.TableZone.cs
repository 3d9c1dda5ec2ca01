using Ludo.Protocol;

namespace Ludo.GameServer.Zone;

public sealed partial class Zone : Table.ITableZone
{
    /// <summary>A user logged in on this node (under the zone's lock: a listener must not wait).</summary>
    public event Action<Session>? LoggedIn;

    /// <summary>A table seats players by id; here the id names a live session of this zone.</summary>
    RoomJoinErrorCode? Table.ITableZone.SeatInRoom(string userId, Room room, ServerObject variables) =>
        FindSession(userId) is { } session ? SeatInRoom(session, room, variables) : RoomJoinErrorCode.RoomNotFound;
}
