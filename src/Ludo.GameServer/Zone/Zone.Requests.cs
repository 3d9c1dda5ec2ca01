/*
 * Serves what a logged-in client asks of the zone: running a command, listing the rooms of a
 * group, changing its own variables and leaving a room. HandleAsync calls these methods once the
 * connection has a session. Zone state is read and changed under _gate, while token checks, the
 * character lookup and command handlers are awaited outside it. A refused request is logged,
 * answered with an error or dropped, and the connection stays open.
 */
using Ludo.Protocol;
using Ludo.Protocol.Framing;

namespace Ludo.GameServer.Zone;

public sealed partial class Zone
{
    private const string ErrorResponse = "error";
    private const string CharacterNameVariable = "characterName";
    private const int MaxCharacterNameLength = 32;

    private async Task ExtensionRequestAsync(Session session, ServerObject body, CancellationToken cancellationToken)
    {
        // Missing fields become empty values, so the lookups below need no null checks; a missing
        // room stays null and selects the zone's own handlers.
        var command = body.GetUtfString(FrameKeys.Command) ?? "";
        var parameters = body.GetServerObject(FrameKeys.Parameters) ?? new ServerObject();
        var roomName = body.GetUtfString(FrameKeys.Room);
        Room? room = null;
        IExtensionHandler? handler;
        lock (_gate)
        {
            if (roomName is not null)
            {
                // Only rooms the session has joined are searched, so a command cannot reach a room
                // by its name alone. A joined room without an extension yields a null handler and
                // ends as an unknown command.
                room = session.Rooms.Find(joined => joined.Name == roomName);
                if (room is null)
                {
                    _metrics.Refused(Metrics.CommandRefusal.RoomNotJoined);
                    _logger.LogWarning("User {User} sent {Command} to room {Room}, which it has not joined", session.UserId, LogText.Escape(command), LogText.Escape(roomName));
                    return;
                }
                handler = room.Extension?.Find(command);
            }
            else
            {
                handler = _zoneHandlers.GetValueOrDefault(command);
            }
        }
        if (handler is null)
        {
            _metrics.Refused(Metrics.CommandRefusal.UnknownCommand);
            _logger.LogWarning("User {User} sent the unknown command {Command} to {Target}", session.UserId, LogText.Escape(command), roomName is null ? "the zone" : LogText.Escape(roomName));
            return;
        }
        // A token that is sent gets checked even when the handler does not require one.
        if (handler.RequiresToken || parameters.ContainsKey(TokenKey))
        {
            var check = await _verifier.VerifyCommandAsync(parameters.GetUtfString(TokenKey), command, session.Tokens, cancellationToken).ConfigureAwait(false);
            // One comparison covers both failures: a check without an account gives null, which
            // differs from the user's id, and so does another user's valid token. Only the latter
            // is logged.
            if (check.Account?.Id != session.UserId)
            {
                _metrics.Refused(Metrics.CommandRefusal.SignInEnded);
                if (check.IsValid)
                {
                    _logger.LogWarning("User {User} sent {Command} with the token of another user", session.UserId, LogText.Escape(command));
                }
                session.SendResponse(ErrorResponse, new ServerObject().PutUtfString("message", "Your sign-in has ended. Please sign in again."), room);
                return;
            }
        }
        try
        {
            await handler.HandleAsync(new ExtensionRequest(this, session, room, command, parameters), cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A failing handler costs the client one error response; cancellation passes through
            // to the caller.
            _metrics.Refused(Metrics.CommandRefusal.HandlerFailed);
            _logger.LogError(e, "Command {Command} of user {User} failed", LogText.Escape(command), session.UserId);
            session.SendResponse(ErrorResponse, new ServerObject().PutUtfString("message", "Some thing went wrong.."), room);
        }
    }

    private void SubscribeRoomGroup(Session session, string? group)
    {
        if (string.IsNullOrEmpty(group))
        {
            return;
        }
        lock (_gate)
        {
            // With 16 groups held, a new one is refused, but a group already held still gets a
            // fresh room list.
            if (session.Groups.Count >= MaxGroups && !session.Groups.Contains(group))
            {
                _logger.LogWarning("User {User} asked for more than {Max} room groups", session.UserId, MaxGroups);
                return;
            }
            session.Groups.Add(group);
            var rooms = new ServerArray();
            foreach (var room in _rooms.Values.Where(room => room.Group == group))
            {
                rooms.AddServerObject(ZoneFrames.Room(room, session));
            }
            session.Send(FrameKind.RoomGroup, new ServerObject().PutUtfString(FrameKeys.Group, group).PutServerArray(FrameKeys.Rooms, rooms));
        }
    }

    // Players set only what the server does not decide: the character they show, of those they own.
    private async Task SetUserVariablesAsync(Session session, ServerObject? variables, CancellationToken cancellationToken)
    {
        var character = variables?.GetValueType(CharacterNameVariable) == ServerDataType.UtfString ? variables.GetUtfString(CharacterNameVariable) : null;
        // This only logs. A name sent with one extra variable has size 2 against the expected 1,
        // so it is logged, yet the name is still applied; a name of another type counts as absent.
        if (variables is null || variables.Size != (character is null ? 0 : 1))
        {
            _logger.LogWarning("User {User} tried to set user variables it may not set", session.UserId);
        }
        if (character is null || character.Length > MaxCharacterNameLength)
        {
            return;
        }
        // The name that ShownAsync returns, not the requested one, is stored and published.
        character = await _characters.ShownAsync(session.UserId, character, cancellationToken).ConfigureAwait(false);
        lock (_gate)
        {
            session.Variables.PutUtfString(CharacterNameVariable, character);
        }
        PublishUserVariables(session, new ServerObject().PutUtfString(CharacterNameVariable, character));
    }

    private void LeaveRoomByRequest(Session session, string? roomName)
    {
        Room? room;
        lock (_gate)
        {
            // The lobby is where commands go; a player stays in it for the whole session.
            room = session.Rooms.Find(joined => joined.Name == roomName && joined.Name != LobbyName);
            if (room is null)
            {
                return;
            }
            // LeaveRoom enters _gate again, which works because Lock is reentrant on the same
            // thread.
            LeaveRoom(session, room);
        }
        // The seat keeper is called after the lock is released, so its work does not hold up the
        // zone.
        if (room.Extension is ISeatKeeper keeper)
        {
            keeper.OnUserGone(session.UserId);
        }
    }
}
