using Ludo.GameServer.Cluster.Grains;
using Ludo.GameServer.Table;
using Ludo.GameServer.Zone;

namespace Ludo.GameServer.Cluster.Gateway;

/// <summary>
/// This node's end of the cluster's tables: for each table with a player here it keeps a room in the zone,
/// with the players of other nodes standing in it as stand-ins, and replays the table's frames on it, so the
/// zone sends its own players the same frames as a table of this process would.
/// </summary>
public sealed class NodeAudience(Zone.Zone zone, Lazy<ClusterTables> tables, TableDirectory directory, ILogger<NodeAudience> logger) : ITableAudience
{
    // A stand-in never has a connection; keeping one frame is the least a session keeps.
    private static readonly ReplayLimits s_standInLimits = new(1, 0, 0);
    private readonly Lock _gate = new();
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);

    public Task ReceiveAsync(IReadOnlyList<TableFrame> frames)
    {
        lock (_gate)
        {
            foreach (var frame in frames)
            {
                try
                {
                    Apply(frame);
                }
                catch (Exception e)
                {
                    logger.LogError(e, "Could not show table frame {Kind} of {Table}", frame.Kind, frame.Room);
                }
            }
        }
        return Task.CompletedTask;
    }

    private void Apply(TableFrame frame)
    {
        var body = TableBody.Decode(frame.Body);
        if (frame.Kind == TableFrameKind.Seated)
        {
            Seat(frame, body);
            return;
        }
        if (!_rooms.TryGetValue(frame.Room, out var room))
        {
            // A table that ended while its player was on the way here still has a word for the player.
            if (frame.Kind == TableFrameKind.ToMember)
            {
                zone.FindSession(frame.UserId!)?.SendResponse(frame.Command!, body);
            }
            return;
        }
        switch (frame.Kind)
        {
            case TableFrameKind.Entered when zone.FindSession(frame.UserId!) is null:
                zone.SeatInRoom(new Session(frame.UserId!, s_standInLimits), room, body);
                break;
            case TableFrameKind.RoomVariables:
                zone.PublishRoomVariables(room, body);
                break;
            case TableFrameKind.SeatVariables:
                zone.PublishSeatVariables(room, frame.UserId!, body);
                break;
            case TableFrameKind.ToRoom:
                zone.SendToRoom(room, frame.Command!, body, frame.Except);
                break;
            case TableFrameKind.ToMember when StandsIn(room, frame.UserId!) && zone.FindSession(frame.UserId!) is { } arrived:
                // The player came to this node from a dead one and is not back in the room: the word goes to its session.
                arrived.SendResponse(frame.Command!, body);
                break;
            case TableFrameKind.ToMember:
                zone.SendToMember(room, frame.UserId!, frame.Command!, body);
                break;
            case TableFrameKind.Removed:
                zone.RemoveFromRoom(room, frame.UserId!);
                ForgetWhenNobodyHere(room);
                break;
        }
    }

    /// <summary>A player of this node sits at the table: the room is made or brought up to date, then the player joins it.</summary>
    private void Seat(TableFrame frame, Protocol.ServerObject roomVariables)
    {
        if (zone.FindSession(frame.UserId!) is null)
        {
            return;
        }
        if (!_rooms.TryGetValue(frame.Room, out var room))
        {
            var number = long.Parse(frame.Room.AsSpan("table-".Length), System.Globalization.CultureInfo.InvariantCulture);
            var remote = new RemoteTable(tables.Value, number, directory);
            room = new Room(frame.Room, Table.Table.RoomGroup, Rules.TurnRules.MaxSeats, announcesUsers: true, remote);
            remote.Room = room;
            _rooms[frame.Room] = room;
            zone.AddRoom(room);
        }
        room.Variables.MergeFrom(roomVariables);
        foreach (var (userId, variables) in frame.Members!)
        {
            if (userId != frame.UserId && !room.Users.Exists(user => user.UserId == userId) && zone.FindSession(userId) is null)
            {
                var standIn = new Session(userId, s_standInLimits);
                standIn.Variables.MergeFrom(TableBody.Decode(variables));
                room.Users.Add(standIn);
            }
        }
        if (StandsIn(room, frame.UserId!))
        {
            // The player was on another node and has come here: its stand-in makes way for it.
            zone.RemoveFromRoom(room, frame.UserId!);
        }
        if (!zone.IsInRoom(room, frame.UserId!))
        {
            ((ITableZone)zone).SeatInRoom(frame.UserId!, room, TableBody.Decode(frame.Members[frame.UserId!]));
        }
    }

    /// <summary>Whether the user is in the room as a stand-in, not as a session of this node.</summary>
    private bool StandsIn(Room room, string userId) =>
        zone.IsInRoom(room, userId) && !room.Users.Contains(zone.FindSession(userId)!);

    private void ForgetWhenNobodyHere(Room room)
    {
        if (room.Users.Exists(user => zone.FindSession(user.UserId) == user))
        {
            return;
        }
        foreach (var standIn in room.Users.ToArray())
        {
            zone.RemoveFromRoom(room, standIn.UserId);
        }
        zone.RemoveRoom(room);
        _rooms.Remove(room.Name);
    }
}
