/*
 * Builds frame bodies and whole frames from sessions, rooms and plain values, without taking a
 * lock or changing zone state. User is nested inside Room, which the zone sends on joining and in
 * group lists. Updates and responses are SharedFrames, so that one instance can go to many
 * recipients, while login and resume errors are plain Frames.
 */
using Ludo.Protocol;
using Ludo.Protocol.Framing;

namespace Ludo.GameServer.Zone;

/// <summary>The bodies of the frames the zone sends, in one place so their keys stay alike.</summary>
internal static class ZoneFrames
{
    /// <summary>
    /// The name key carries the user id. This reads the session's variables, so callers hold the
    /// zone's lock.
    /// </summary>
    public static ServerObject User(Session session) => new ServerObject()
        .PutUtfString(FrameKeys.Name, session.UserId)
        .PutServerObject(FrameKeys.Variables, session.Variables);

    /// <summary>A room as <paramref name="viewer"/> sees it: its users only where the room announces them.</summary>
    public static ServerObject Room(Room room, Session? viewer)
    {
        var users = new ServerArray();
        if (room.AnnouncesUsers)
        {
            foreach (var user in room.Users)
            {
                users.AddServerObject(User(user));
            }
        }
        else if (viewer is not null && room.Users.Contains(viewer))
        {
            // In a room that does not announce users, a member sees only itself and anyone else an
            // empty list. JoinRoom adds the session before calling this, so the newcomer finds
            // itself listed.
            users.AddServerObject(User(viewer));
        }
        return new ServerObject()
            .PutUtfString(FrameKeys.Name, room.Name)
            .PutUtfString(FrameKeys.Group, room.Group)
            .PutServerObject(FrameKeys.Variables, room.Variables)
            .PutServerArray(FrameKeys.Users, users);
    }

    /// <summary>
    /// Takes an id instead of a session and carries only the changed variables, for the recipient
    /// to merge.
    /// </summary>
    public static SharedFrame UserVariables(string userId, ServerObject changed) =>
        new(FrameKind.UserVariablesUpdate, new ServerObject().PutUtfString(FrameKeys.User, userId).PutServerObject(FrameKeys.Variables, changed));

    /// <summary>An extension response, encoded once for however many users get it.</summary>
    public static SharedFrame Response(string command, ServerObject parameters, Room? room)
    {
        var body = new ServerObject().PutUtfString(FrameKeys.Command, command).PutServerObject(FrameKeys.Parameters, parameters);
        // Without a room the key is left out, matching requests, where a missing room means the
        // zone.
        if (room is not null)
        {
            body.PutUtfString(FrameKeys.Room, room.Name);
        }
        return new SharedFrame(FrameKind.ExtensionResponse, body);
    }

    public static Frame LoginError(LoginErrorCode code, string message, params string[] arguments)
    {
        // Arguments keep their order; with none given, an empty array is still sent.
        var args = new ServerArray();
        foreach (var argument in arguments)
        {
            args.AddUtfString(argument);
        }
        return new Frame(FrameKind.LoginError, new ServerObject()
            .PutInt(FrameKeys.Code, (int)code)
            .PutUtfString(FrameKeys.Message, message)
            .PutServerArray(FrameKeys.Arguments, args));
    }

    public static Frame ResumeError(string message) =>
        new(FrameKind.ResumeError, new ServerObject().PutUtfString(FrameKeys.Message, message));
}
