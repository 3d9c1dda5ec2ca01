/*
 * Keeps one object per room name and one per user name, so a user listed in several rooms is the
 * same ClientUser in each. Apply picks a handler by frame kind; the handler finds or creates the
 * objects, changes them and returns the event. Frames that lack a needed name, or update a room
 * that is not known, change nothing and give null. Describe applies full room descriptions, while
 * SetVariables merges changes into a user. Nothing here is locked.
 */
using Ludo.Protocol;
using Ludo.Protocol.Framing;

namespace Platform.Network;

/// <summary>
/// The client's copy of the zone: the local user, the known and joined rooms and their users. Each frame
/// from the server is applied here on the main thread just before its event is dispatched, so a listener
/// always sees the state that its event describes.
/// </summary>
internal sealed class ZoneState(ErrorMessageTable errors)
{
    /// <summary>
    /// Holds rooms that were only listed as well as joined ones. Names are compared ordinally, so
    /// "Lobby" and "lobby" are two rooms.
    /// </summary>
    private readonly Dictionary<string, ClientRoom> _rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Entries go only through Clear: a user who leaves a room stays here, and on return is the
    /// same object.
    /// </summary>
    private readonly Dictionary<string, ClientUser> _users = new(StringComparer.Ordinal);
    /// <summary>
    /// In order of joining, the latest last, which LastJoinedRoom relies on.
    /// </summary>
    private readonly List<ClientRoom> _joined = [];

    public IReadOnlyList<IServerRoom> JoinedRooms => _joined;

    public IServerRoom? LastJoinedRoom => _joined.Count > 0 ? _joined[^1] : null;

    public ClientUser? MySelf { get; private set; }

    public IServerRoom? FindRoom(string name) => _rooms.GetValueOrDefault(name);

    public void Clear()
    {
        _rooms.Clear();
        _users.Clear();
        _joined.Clear();
        MySelf = null;
    }

    /// <summary>Applies one frame; the event it means for the game, or null for a frame the game does not hear of.</summary>
    public ServerEvent? Apply(Frame frame)
    {
        var body = frame.Body;
        // Error codes are read as int and cast to short, so they must lie between -32768 and
        // 32767. A join error passes no arguments, so a "{0}" in its text stays as written. An
        // extension response naming an unknown room still gives an event, with Room null.
        return frame.Kind switch
        {
            FrameKind.LoginOk => LoggedIn(body),
            FrameKind.LoginError => new ServerEvent(ServerEventType.LoginError)
            {
                ErrorCode = (short)body.GetInt(FrameKeys.Code),
                ErrorMessage = errors.Resolve((short)body.GetInt(FrameKeys.Code), body.GetUtfString(FrameKeys.Message), ServerValues.Strings(body.GetServerArray(FrameKeys.Arguments))),
            },
            FrameKind.RoomJoin => Joined(body.GetServerObject(FrameKeys.Room)),
            FrameKind.RoomJoinError => new ServerEvent(ServerEventType.RoomJoinError)
            {
                ErrorCode = (short)body.GetInt(FrameKeys.Code),
                ErrorMessage = errors.Resolve((short)body.GetInt(FrameKeys.Code), body.GetUtfString(FrameKeys.Message), []),
            },
            FrameKind.RoomGroup => GroupListed(body.GetServerArray(FrameKeys.Rooms)),
            FrameKind.RoomVariablesUpdate => RoomVariablesChanged(body),
            FrameKind.UserVariablesUpdate => UserVariablesChanged(body),
            FrameKind.UserEnterRoom => UserEntered(body),
            FrameKind.UserExitRoom => UserLeft(body),
            FrameKind.ExtensionResponse => new ServerEvent(ServerEventType.ExtensionResponse)
            {
                Command = body.GetUtfString(FrameKeys.Command),
                Parameters = body.GetServerObject(FrameKeys.Parameters) ?? new ServerObject(),
                Room = body.GetUtfString(FrameKeys.Room) is { } room ? FindRoom(room) : null,
            },
            _ => null,
        };
    }

    private ServerEvent LoggedIn(ServerObject body)
    {
        // A login starts from an empty zone, so room frames have to be applied after it.
        Clear();
        var described = body.GetServerObject(FrameKeys.User);
        MySelf = new ClientUser(described?.GetUtfString(FrameKeys.Name) ?? "", isItMe: true);
        // The local user must be registered under its name: otherwise UserNamed would create a
        // second object with isItMe false for later frames, and UserLeft would miss the player's
        // own exit.
        _users[MySelf.Name] = MySelf;
        SetVariables(MySelf, described?.GetServerObject(FrameKeys.Variables), null);
        return new ServerEvent(ServerEventType.Login) { User = MySelf };
    }

    private ServerEvent? Joined(ServerObject? described)
    {
        if (Describe(described) is not { } room)
        {
            return null;
        }
        room.IsJoined = true;
        // Removing first avoids a duplicate and moves the room to the end: with [A, B] joined,
        // joining A again gives [B, A], and A is the last joined room.
        _joined.Remove(room);
        _joined.Add(room);
        return new ServerEvent(ServerEventType.RoomJoin) { Room = room };
    }

    /// <summary>
    /// Listed rooms become findable by name but raise no event. IsJoined is left alone, yet a
    /// joined room that is listed takes its variables and users from the listing.
    /// </summary>
    private ServerEvent? GroupListed(ServerArray? rooms)
    {
        for (var i = 0; i < (rooms?.Size ?? 0); i++)
        {
            Describe(rooms!.GetServerObject(i));
        }
        return null;
    }

    private ServerEvent? RoomVariablesChanged(ServerObject body)
    {
        if (body.GetUtfString(FrameKeys.Room) is not { } name || !_rooms.TryGetValue(name, out var room))
        {
            return null;
        }
        var changed = new List<string>();
        foreach (var (key, value) in ServerValues.Entries(body.GetServerObject(FrameKeys.Variables)))
        {
            room.SetVariable(RoomVariable.Of(key, value));
            changed.Add(key);
        }
        // Removals come after the new values, so a key in both lists ends up empty and is reported
        // twice.
        foreach (var key in ServerValues.Strings(body.GetServerArray(FrameKeys.RemovedVariables)))
        {
            room.SetVariable(RoomVariable.Empty(key));
            changed.Add(key);
        }
        return new ServerEvent(ServerEventType.RoomVariablesUpdate) { Room = room, ChangedVariables = changed };
    }

    private ServerEvent? UserVariablesChanged(ServerObject body)
    {
        if (body.GetUtfString(FrameKeys.User) is not { } name)
        {
            return null;
        }
        // Unlike an unknown room, an unknown user is created here, so the update is kept.
        var user = UserNamed(name);
        var changed = SetVariables(user, body.GetServerObject(FrameKeys.Variables), body.GetServerArray(FrameKeys.RemovedVariables));
        return new ServerEvent(ServerEventType.UserVariablesUpdate) { User = user, ChangedVariables = changed };
    }

    private ServerEvent? UserEntered(ServerObject body)
    {
        // The room is checked before DescribeUser runs, so a frame for an unknown room neither
        // creates nor changes a user.
        if (body.GetUtfString(FrameKeys.Room) is not { } name || !_rooms.TryGetValue(name, out var room) || DescribeUser(body.GetServerObject(FrameKeys.User)) is not { } user)
        {
            return null;
        }
        room.AddUser(user);
        return new ServerEvent(ServerEventType.UserEnterRoom) { Room = room, User = user };
    }

    private ServerEvent? UserLeft(ServerObject body)
    {
        if (body.GetUtfString(FrameKeys.Room) is not { } name || !_rooms.TryGetValue(name, out var room) || body.GetUtfString(FrameKeys.User) is not { } userName)
        {
            return null;
        }
        var user = UserNamed(userName);
        room.RemoveUser(user);
        // Only the player's own exit ends the joined state. The room stays in _rooms and can still
        // be found by name.
        if (user.IsItMe)
        {
            room.IsJoined = false;
            _joined.Remove(room);
        }
        return new ServerEvent(ServerEventType.UserExitRoom) { Room = room, User = user };
    }

    /// <summary>
    /// Makes the room match a full description, reusing a known object so that references held by
    /// the game stay current.
    /// </summary>
    private ClientRoom? Describe(ServerObject? described)
    {
        if (described?.GetUtfString(FrameKeys.Name) is not { } name)
        {
            return null;
        }
        var group = described.GetUtfString(FrameKeys.Group) ?? "";
        if (!_rooms.TryGetValue(name, out var room))
        {
            _rooms[name] = room = new ClientRoom(name, group);
        }
        room.Group = group;
        // Old variables are emptied first, or those missing from the description would linger: a
        // room with a = 1 and b = 1 described with only a = 2 ends with b emptied and a set to 2.
        foreach (var variable in room.GetVariables())
        {
            room.SetVariable(RoomVariable.Empty(variable.Name));
        }
        foreach (var (key, value) in ServerValues.Entries(described.GetServerObject(FrameKeys.Variables)))
        {
            room.SetVariable(RoomVariable.Of(key, value));
        }
        var users = new List<IServerUser>();
        var listed = described.GetServerArray(FrameKeys.Users);
        for (var i = 0; i < (listed?.Size ?? 0); i++)
        {
            if (DescribeUser(listed!.GetServerObject(i)) is { } user)
            {
                users.Add(user);
            }
        }
        // Replaces the whole list, so users missing from the description are no longer in the
        // room; entries without a name were skipped above.
        room.ReplaceUsers(users);
        return room;
    }

    private ClientUser? DescribeUser(ServerObject? described)
    {
        if (described?.GetUtfString(FrameKeys.Name) is not { } name)
        {
            return null;
        }
        var user = UserNamed(name);
        // Merges, unlike the variables of a room: names the description leaves out keep their
        // earlier values.
        SetVariables(user, described.GetServerObject(FrameKeys.Variables), null);
        return user;
    }

    private ClientUser UserNamed(string name)
    {
        if (!_users.TryGetValue(name, out var user))
        {
            _users[name] = user = new ClientUser(name, isItMe: false);
        }
        return user;
    }

    /// <summary>
    /// Returns the names touched, set ones before removed ones, for the event's ChangedVariables.
    /// Either source may be null and then adds nothing.
    /// </summary>
    private static List<string> SetVariables(ClientUser user, ServerObject? values, ServerArray? removed)
    {
        var changed = new List<string>();
        foreach (var (key, value) in ServerValues.Entries(values))
        {
            user.SetVariable(UserVariable.Of(key, value));
            changed.Add(key);
        }
        foreach (var key in ServerValues.Strings(removed))
        {
            user.SetVariable(UserVariable.Empty(key));
            changed.Add(key);
        }
        return changed;
    }
}
