using Ludo.GameServer.Zone;
using Ludo.Protocol;

namespace Ludo.GameServer.Table;

/// <summary>
/// What a table needs of whatever shows it to its players: the zone of this process, or, on a cluster, the
/// table grain's fan-out to the nodes that hold its players' connections. The table's rules stay one copy.
/// </summary>
public interface ITableZone
{
    /// <summary>Gives the user <paramref name="variables"/> and then puts it into the room.</summary>
    RoomJoinErrorCode? SeatInRoom(string userId, Room room, ServerObject variables);

    void PublishRoomVariables(Room room, ServerObject changed);

    void PublishSeatVariables(Room room, string userId, ServerObject changed);

    void SendToRoom(Room room, string command, ServerObject parameters, string? except = null);

    void SendToMember(Room room, string userId, string command, ServerObject parameters);

    void RemoveFromRoom(Room room, string userId);

    bool IsInRoom(Room room, string userId);

    void RemoveRoom(Room room);
}
