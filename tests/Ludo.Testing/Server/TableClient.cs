/*
 * Plays one signed-in user over a ProtocolClient and mirrors the room and user variables the
 * server sends. Commands go out through SendAsync or the join methods; frames come in through
 * NextAsync, which applies each one to Room, RoomVariables and Users before handing it on. The
 * wait methods here all loop over NextAsync, so the frames they skip still update the mirror.
 * Frames taken straight from Client bypass it, and the mirror is only as fresh as the last frame
 * taken here.
 */
using Ludo.GameServer.Auth;
using Ludo.Protocol;
using Ludo.Protocol.Framing;

namespace Ludo.Testing.Server;

/// <summary>A player at a table over the real protocol: sends the table's commands and keeps what it has been told of the room and its users.</summary>
public sealed class TableClient(ProtocolClient client, SignInResponse account) : IAsyncDisposable
{
    public ProtocolClient Client { get; } = client;

    public SignInResponse Account => account;

    public string UserId => account.UserId;

    public string IdToken => account.IdToken;

    /// <summary>The table room the player was put in last; null before.</summary>
    public string? Room { get; private set; }

    public ServerObject RoomVariables { get; } = new();

    /// <summary>
    /// Keyed by user id, compared exactly. Nothing in this class removes an entry, so a user who
    /// has left the room stays here.
    /// </summary>
    public Dictionary<string, ServerObject> Users { get; } = new(StringComparer.Ordinal);

    public static async Task<TableClient> SignInAsync(RunningServer server, string name)
    {
        var (client, account) = await server.LoginGuestAsync(name);
        return new TableClient(client, account);
    }

    /// <summary>
    /// Asking for an unknown id stores and returns an empty object, so callers never get null and
    /// later updates merge into that same object.
    /// </summary>
    public ServerObject VariablesOf(string userId) => Users.TryGetValue(userId, out var variables) ? variables : Users[userId] = new ServerObject();

    public ServerObject Mine => VariablesOf(UserId);

    /// <summary>
    /// The null room leaves the room key out of the request; omitting the argument would send the
    /// client's default, the lobby.
    /// </summary>
    public Task JoinPublicAsync(int boot, int players) =>
        Client.RequestAsync("req::join::ludo", new ServerObject().PutInt("boot_amount", boot).PutInt("max_players", players), room: null);

    public Task JoinPrivateAsync(string code, bool create, int boot = 100) =>
        Client.RequestAsync("req::join::private", new ServerObject().PutInt("boot_amount", boot).PutBool("create_room", create).PutUtfString("private_code", code), room: null);

    /// <summary>
    /// Adds the id token to the caller's own parameters object when one is given. The room falls
    /// back to the table joined last; before any table it is null and the request names no room.
    /// </summary>
    public Task SendAsync(string command, ServerObject? parameters = null, string? room = null) =>
        Client.RequestAsync(command, (parameters ?? new ServerObject()).PutUtfString("token", IdToken), room ?? Room);

    /// <summary>Sets the character the player shows at the table, as the game does once it is seated: a seat without one is not drawn.</summary>
    public Task ShowCharacterAsync(string character = "Boy") =>
        Client.SendAsync(FrameKind.SetUserVariables, new ServerObject().PutServerObject(FrameKeys.Variables, new ServerObject().PutUtfString("characterName", character)));

    public Task RollAsync() => SendAsync("control.roll_dice");

    public Task MoveAsync(int token) => SendAsync("control.move_token", new ServerObject().PutInt("token_number", token));

    /// <summary>The next frame, applied to what the player knows.</summary>
    public async Task<Frame> NextAsync()
    {
        var frame = await Client.NextAsync();
        var body = frame.Body;
        switch (frame.Kind)
        {
            // Only rooms of the "Ludo" group count as tables. A join of another group, such as a
            // lobby, leaves Room and the variables as they were, though the frame is still
            // returned.
            case FrameKind.RoomJoin when body.GetServerObject(FrameKeys.Room) is { } room && room.GetUtfString(FrameKeys.Group) == "Ludo":
                Room = room.GetUtfString(FrameKeys.Name);
                RoomVariables.MergeFrom(room.GetServerObject(FrameKeys.Variables)!);
                // The join frame lists the users with their variables, so the mirror has their
                // state without waiting for an update from each.
                var users = room.GetServerArray(FrameKeys.Users)!;
                for (var i = 0; i < users.Size; i++)
                {
                    var user = users.GetServerObject(i)!;
                    VariablesOf(user.GetUtfString(FrameKeys.Name)!).MergeFrom(user.GetServerObject(FrameKeys.Variables)!);
                }
                break;
            case FrameKind.RoomVariablesUpdate:
                RoomVariables.MergeFrom(body.GetServerObject(FrameKeys.Variables)!);
                break;
            case FrameKind.UserVariablesUpdate:
                VariablesOf(body.GetUtfString(FrameKeys.User)!).MergeFrom(body.GetServerObject(FrameKeys.Variables)!);
                break;
            case FrameKind.UserEnterRoom:
                // Here the user key holds an object with a name and variables, whereas in a
                // variables update it holds just the id.
                var entered = body.GetServerObject(FrameKeys.User)!;
                VariablesOf(entered.GetUtfString(FrameKeys.Name)!).MergeFrom(entered.GetServerObject(FrameKeys.Variables)!);
                break;
        }
        return frame;
    }

    /// <summary>
    /// Skipped frames are consumed, so a later wait cannot match them. The time limit applies to
    /// each frame, not to the whole wait.
    /// </summary>
    public async Task<Frame> WaitForAsync(Func<Frame, bool> wanted)
    {
        while (true)
        {
            var frame = await NextAsync();
            if (wanted(frame))
            {
                return frame;
            }
        }
    }

    public async Task<ServerObject> WaitForResponseAsync(string command) =>
        (await WaitForAsync(frame => IsResponse(frame, command))).Body.GetServerObject(FrameKeys.Parameters)!;

    /// <summary>
    /// Reading task.Result in the continuation means a failed wait reaches the awaiting test as an
    /// AggregateException around the original error.
    /// </summary>
    public Task<ServerObject> WaitForPhaseAsync(string phase) =>
        WaitForAsync(frame => IsResponse(frame, "notification") && frame.Body.GetServerObject(FrameKeys.Parameters)!.GetUtfString("game-state") == phase)
            .ContinueWith(task => task.Result.Body.GetServerObject(FrameKeys.Parameters)!, TaskScheduler.Default);

    /// <summary>Waits for an update of <paramref name="userId"/>'s variables that holds <paramref name="key"/>.</summary>
    public async Task<ServerObject> WaitForUserUpdateAsync(string userId, string key) =>
        (await WaitForAsync(frame => frame.Kind == FrameKind.UserVariablesUpdate && frame.Body.GetUtfString(FrameKeys.User) == userId
            && frame.Body.GetServerObject(FrameKeys.Variables)!.ContainsKey(key))).Body.GetServerObject(FrameKeys.Variables)!;

    public static bool IsResponse(Frame frame, string command) =>
        frame.Kind == FrameKind.ExtensionResponse && frame.Body.GetUtfString(FrameKeys.Command) == command;

    /// <summary>The ids of this player's tokens that the last roll offered.</summary>
    public List<int> HintedTokens()
    {
        var hinted = new List<int>();
        // Read from the mirror, so the update that carries the hints must have been taken first.
        // With no tokens known the list is empty; with ids 0 to 3 and hints on 1 and 3 it is [1,
        // 3].
        var tokens = Mine.GetServerArray("tokens");
        for (var i = 0; i < (tokens?.Size ?? 0); i++)
        {
            var token = tokens!.GetServerObject(i)!;
            if (token.GetBool("hint"))
            {
                hinted.Add(token.GetInt("id"));
            }
        }
        return hinted;
    }

    /// <summary>
    /// Closes the connection too: this object owns the client it was given.
    /// </summary>
    public ValueTask DisposeAsync() => Client.DisposeAsync();
}
