/*
 * Holds a table's member variables and queues its changes as frames on one outbox per node. A user
 * is first given an outbox by Attach and only then seated by SeatInRoom; when the seating is
 * refused, Detach takes the outbox back. Once seated, a user gets a snapshot of the whole room,
 * and after that only the changes. One lock covers both dictionaries and the queueing of frames,
 * so a snapshot and the changes around it reach an outbox in the order they were made.
 */
using Ludo.GameServer.Table;
using Ludo.GameServer.Zone;
using Ludo.Protocol;

namespace Ludo.GameServer.Cluster.Grains;

/// <summary>
/// The zone as a table grain's table sees it: it keeps the room's and the members' variables and sends every
/// change to the nodes that hold the members' connections, once per node.
/// </summary>
internal sealed class GrainTableZone(ILogger logger) : ITableZone
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, ServerObject> _members = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by user, with the same outbox under several users of one node. It may hold a user who
    /// is attached but not yet in _members.
    /// </summary>
    private readonly Dictionary<string, AudienceOutbox> _audiences = new(StringComparer.Ordinal);

    /// <summary>The room's variables changed the table's phase or hand: what the grain stores.</summary>
    public event Action? HandChanged;

    /// <summary>Where the user's frames go from now on; a user already seated gets the whole room again.</summary>
    public void Attach(Room room, string userId, ITableAudience audience)
    {
        lock (_gate)
        {
            var outbox = OutboxOf(audience);
            // The count is taken before the entry is replaced, so 1 means this user alone. With
            // two players on the old node, the first to move counts 2 and leaves the outbox
            // running; the second counts 1 and completes it.
            if (_audiences.TryGetValue(userId, out var old) && old != outbox && _audiences.Values.Count(other => other == old) == 1)
            {
                // The player's old node has nobody else here: its outbox sends what it holds and stops.
                old.Complete();
            }
            _audiences[userId] = outbox;
            if (_members.ContainsKey(userId))
            {
                _audiences[userId].Send(SeatedFrame(room, userId));
            }
        }
    }

    /// <summary>The user was not seated after all: its frames go nowhere.</summary>
    public void Detach(string userId)
    {
        lock (_gate)
        {
            // Seating is also refused for a user who already sits here, and that one must keep
            // receiving frames.
            if (!_members.ContainsKey(userId))
            {
                _audiences.Remove(userId);
            }
        }
    }

    public RoomJoinErrorCode? SeatInRoom(string userId, Room room, ServerObject variables)
    {
        lock (_gate)
        {
            if (_members.ContainsKey(userId))
            {
                return RoomJoinErrorCode.AlreadyJoined;
            }
            if (!_audiences.TryGetValue(userId, out var outbox))
            {
                return RoomJoinErrorCode.RoomNotFound;
            }
            // A copy, because later seat changes are merged into it and must not alter the
            // caller's object.
            var seated = variables.DeepCopy();
            _members[userId] = seated;
            var entered = new TableFrame(TableFrameKind.Entered, room.Name, userId, null, TableBody.Encode(seated));
            foreach (var other in OthersThan(userId))
            {
                other.Send(entered);
            }
            // Built after the user is added to _members, so the snapshot includes the newcomer's
            // own variables.
            outbox.Send(SeatedFrame(room, userId));
            return null;
        }
    }

    public void PublishRoomVariables(Room room, ServerObject changed)
    {
        lock (_gate)
        {
            // Merging and queueing under one lock means a user seated meanwhile finds the change
            // either in its snapshot or in a later frame.
            room.Variables.MergeFrom(changed);
            ToAll(new TableFrame(TableFrameKind.RoomVariables, room.Name, null, null, TableBody.Encode(changed)));
        }
        // Raised outside the lock, so handlers do not run while holding it. The key's presence
        // counts, even if its value is unchanged.
        if (changed.ContainsKey("gameState") || changed.ContainsKey("handId"))
        {
            HandChanged?.Invoke();
        }
    }

    public void PublishSeatVariables(Room room, string userId, ServerObject changed)
    {
        lock (_gate)
        {
            if (!_members.TryGetValue(userId, out var member))
            {
                return;
            }
            member.MergeFrom(changed);
            ToAll(new TableFrame(TableFrameKind.SeatVariables, room.Name, userId, null, TableBody.Encode(changed)));
        }
    }

    public void SendToRoom(Room room, string command, ServerObject parameters, string? except = null)
    {
        lock (_gate)
        {
            // The excepted user's node is still sent the frame, since others there may need it;
            // the name travels inside.
            ToAll(new TableFrame(TableFrameKind.ToRoom, room.Name, null, command, TableBody.Encode(parameters), except));
        }
    }

    public void SendToMember(Room room, string userId, string command, ServerObject parameters)
    {
        lock (_gate)
        {
            if (_members.ContainsKey(userId) && _audiences.TryGetValue(userId, out var outbox))
            {
                outbox.Send(new TableFrame(TableFrameKind.ToMember, room.Name, userId, command, TableBody.Encode(parameters)));
            }
        }
    }

    public void RemoveFromRoom(Room room, string userId)
    {
        lock (_gate)
        {
            if (!_members.Remove(userId))
            {
                return;
            }
            var removed = new TableFrame(TableFrameKind.Removed, room.Name, userId, null, TableBody.Encode(new ServerObject()));
            // Sent before the user's own entry goes, so the leaver's node is told too.
            foreach (var outbox in _audiences.Values.Distinct())
            {
                outbox.Send(removed);
            }
            // The outbox ends only when no remaining user shares it.
            if (_audiences.Remove(userId, out var own) && !_audiences.ContainsValue(own))
            {
                own.Complete();
            }
        }
    }

    public bool IsInRoom(Room room, string userId)
    {
        lock (_gate)
        {
            return _members.ContainsKey(userId);
        }
    }

    public void RemoveRoom(Room room)
    {
        lock (_gate)
        {
            foreach (var outbox in _audiences.Values.Distinct())
            {
                outbox.Complete();
            }
            _audiences.Clear();
        }
        logger.LogInformation("Table {Table} is out of the cluster's rooms", room.Name);
    }

    // One outbox per node, shared by all of that node's players, so that each change goes to a node once.
    private AudienceOutbox OutboxOf(ITableAudience audience) =>
        _audiences.Values.FirstOrDefault(outbox => outbox.Audience.Equals(audience)) ?? new AudienceOutbox(audience, logger);

    private IEnumerable<AudienceOutbox> OthersThan(string userId)
    {
        var own = _audiences[userId];
        return _audiences.Values.Distinct().Where(outbox => outbox != own);
    }

    /// <summary>
    /// Call with the lock held. Three members on two nodes make two sends; an attached but unseated
    /// user adds none, as its snapshot comes with the seat.
    /// </summary>
    private void ToAll(TableFrame frame)
    {
        foreach (var outbox in _audiences.Where(pair => _members.ContainsKey(pair.Key)).Select(pair => pair.Value).Distinct())
        {
            outbox.Send(frame);
        }
    }

    /// <summary>
    /// Encoded at once, so later merges cannot change a frame still waiting in an outbox.
    /// </summary>
    private TableFrame SeatedFrame(Room room, string userId) => new(
        TableFrameKind.Seated,
        room.Name,
        userId,
        null,
        TableBody.Encode(room.Variables),
        Members: _members.ToDictionary(pair => pair.Key, pair => TableBody.Encode(pair.Value), StringComparer.Ordinal));
}
