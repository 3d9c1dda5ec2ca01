using Ludo.GameServer.Economy;
using Ludo.Protocol;
using Ludo.Protocol.Framing;

namespace Ludo.GameServer.Zone;

public sealed partial class Zone
{
    // Ended sessions that still sit in a room which keeps their seat, by user: a new login takes their place.
    private readonly Dictionary<string, Session> _heldSeats = new(StringComparer.Ordinal);

    /// <summary>Gives the user <paramref name="variables"/> and then puts it into the room, so that the room sees it with them.</summary>
    public RoomJoinErrorCode? SeatInRoom(Session session, Room room, ServerObject variables)
    {
        lock (_gate)
        {
            session.Variables.MergeFrom(variables);
            // Tables seat only players with a character: one who never names theirs plays as the default.
            if (!session.Variables.ContainsKey(CharacterNameVariable))
            {
                session.Variables.PutUtfString(CharacterNameVariable, ShopCatalogue.DefaultCharacter);
            }
            return JoinRoom(session, room.Name);
        }
    }

    /// <summary>Changes room variables and tells every user of the room.</summary>
    public void PublishRoomVariables(Room room, ServerObject changed)
    {
        var update = new SharedFrame(FrameKind.RoomVariablesUpdate, new ServerObject().PutUtfString(FrameKeys.Room, room.Name).PutServerObject(FrameKeys.Variables, changed));
        lock (_gate)
        {
            room.Variables.MergeFrom(changed);
            foreach (var user in room.Users)
            {
                user.Send(update);
            }
        }
    }

    /// <summary>Changes variables of a user of the room, also while its session is away, and tells the room's users.</summary>
    public void PublishSeatVariables(Room room, string userId, ServerObject changed)
    {
        var update = ZoneFrames.UserVariables(userId, changed);
        lock (_gate)
        {
            var member = Member(room, userId);
            if (member is null)
            {
                return;
            }
            member.Variables.MergeFrom(changed);
            foreach (var user in room.Users)
            {
                user.Send(update);
            }
        }
    }

    /// <summary>Sends an extension response to every user of the room but <paramref name="except"/>.</summary>
    public void SendToRoom(Room room, string command, ServerObject parameters, string? except = null)
    {
        var response = ZoneFrames.Response(command, parameters, room);
        lock (_gate)
        {
            foreach (var user in room.Users)
            {
                if (user.UserId != except)
                {
                    user.Send(response);
                }
            }
        }
    }

    /// <summary>Sends an extension response to one user of the room; nothing when it is not there.</summary>
    public void SendToMember(Room room, string userId, string command, ServerObject parameters)
    {
        lock (_gate)
        {
            Member(room, userId)?.SendResponse(command, parameters, room);
        }
    }

    /// <summary>Takes a user out of the room by id, whether its session is live or only holds the seat.</summary>
    public void RemoveFromRoom(Room room, string userId)
    {
        lock (_gate)
        {
            if (Member(room, userId) is not { } member)
            {
                return;
            }
            LeaveRoom(member, room);
            if (member.Ended && member.Rooms.Count == 0 && _heldSeats.GetValueOrDefault(userId) == member)
            {
                _heldSeats.Remove(userId);
            }
        }
    }

    /// <summary>Whether the user, by a live session or a held seat, is in the room.</summary>
    public bool IsInRoom(Room room, string userId)
    {
        lock (_gate)
        {
            return Member(room, userId) is not null;
        }
    }

    /// <summary>Forgets an empty room.</summary>
    public void RemoveRoom(Room room)
    {
        lock (_gate)
        {
            if (room.Users.Count == 0)
            {
                _rooms.Remove(room.Name);
            }
        }
    }

    /// <summary>
    /// Puts a new session into the rooms that kept the user's seat, in place of its old session, with the
    /// seat's variables. Call under the lock, before the new session joins anything else.
    /// </summary>
    /// <returns>The rooms the user is back in.</returns>
    private List<Room> RetakeSeats(Session session)
    {
        if (!_heldSeats.Remove(session.UserId, out var held))
        {
            return [];
        }
        var rooms = held.Rooms.ToList();
        held.Rooms.Clear();
        var displayName = session.Variables.GetUtfString("displayName");
        session.Variables.MergeFrom(held.Variables);
        session.Variables.PutUtfString("displayName", displayName ?? "");
        foreach (var room in rooms)
        {
            var index = room.Users.IndexOf(held);
            if (index >= 0)
            {
                room.Users[index] = session;
                session.Rooms.Add(room);
            }
        }
        return rooms;
    }

    private static bool KeepsSeat(Room room, Session session) => room.Extension is ISeatKeeper keeper && keeper.KeepsSeat(session.UserId);

    private static void TellGone(Room room, string userId)
    {
        if (room.Extension is ISeatKeeper keeper)
        {
            ThreadPool.QueueUserWorkItem(_ => keeper.OnUserGone(userId));
        }
    }

    private static Session? Member(Room room, string userId) => room.Users.Find(user => user.UserId == userId);
}
