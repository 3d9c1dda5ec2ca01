/*
 * Feeds the game server's events into the table's entity world. Initialize takes the live
 * connection from the network context and registers the handlers, which hand users and variables
 * to the abstract methods that a subclass implements. Room state arrives in two ways: RoomJoining
 * replays everything the joined room holds, and the update handlers then pass on only what
 * changed. Both check IsPlayerEntityExist before creating a player, so their order does not
 * matter. Scene changes go either straight through LoadScene or, when leaving the room, through
 * components set on the network context.
 */
using Common.Language;
using Lobby;
using Ludo.Protocol;
using Platform.Entities;
using Platform.Logging;
using Platform.Network;
using Platform;

namespace Common;

/// <summary>
/// The base of the online table's network system: subscribes to the game server's events and turns room
/// variables, user variables, responses and lag reports into entities that the table reacts to. What a
/// user, a player or a variable becomes on the table is the subclass's part.
/// </summary>
public abstract class BaseNetworkSystem : IInitializeSystem
{
    public const string LobbyRoomName = "The Lobby";
    public const string TimeoutVariable = "timeout";
    /// <summary>
    /// Compared with the join error's code in OnRoomJoinError: 22 sends the player back to sign-in,
    /// while another code only shows a toast.
    /// </summary>
    public const short RoomDoesNotExist = 22;

    protected readonly Contexts _contexts;
    /// <summary>
    /// Null until Initialize has found a connection. The handlers use it unchecked because they are
    /// registered only after it is set; subclass code that runs earlier, or after Initialize
    /// returned early, must not touch it.
    /// </summary>
    protected IGameServerClient _server = null!;

    protected BaseNetworkSystem(Contexts contexts)
    {
        _contexts = contexts;
    }

    public virtual void Initialize()
    {
        // The pattern also fails on a null context or a null connection value. In each case no
        // listener is registered, so the table stays without server events.
        if (_contexts.network is not { hasConnection: true, connection.value: { } server })
        {
            Log.Error("The online table opened without a game server connection.");
            return;
        }
        _server = server;
        _server.AddEventListener(ServerEventType.ConnectionRetry, OnConnectionRetry);
        _server.AddEventListener(ServerEventType.ConnectionResume, OnConnectionResume);
        _server.AddEventListener(ServerEventType.ConnectionLost, OnConnectionLost);
        _server.AddEventListener(ServerEventType.RoomJoin, OnRoomJoin);
        _server.AddEventListener(ServerEventType.RoomJoinError, OnRoomJoinError);
        _server.AddEventListener(ServerEventType.RoomVariablesUpdate, OnRoomVariablesUpdate);
        _server.AddEventListener(ServerEventType.UserVariablesUpdate, OnUserVariablesUpdate);
        _server.AddEventListener(ServerEventType.UserExitRoom, OnUserExitRoom);
        _server.AddEventListener(ServerEventType.UserEnterRoom, OnUserEnterRoom);
        _server.AddEventListener(ServerEventType.ExtensionResponse, OnExtensionResponse);
        _server.AddEventListener(ServerEventType.PingPong, OnPingPong);
        _server.EnableLagMonitor(true, 5);
        var scene = Engine.Current?.Scenes.ActiveSceneName ?? SceneNames.Ludo;
        LoginConnectionService.Singleton.Analytics.SetCurrentScreen(scene, scene);
        // Requests go out as entities too: this one asks for the chips and is addressed to the
        // lobby room, not to the table's room.
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.Chips, new ServerObject(), LobbyRoomName);
        _ = new ReconnectHandler(_server);

        // Back at a running table (a rejoin): the room is already there, and no join event will come.
        if (_server.JoinedRooms.Any(room => room.Name != LobbyRoomName))
        {
            RoomJoining();
        }
    }

    /// <summary>The confirmation of the reconnect-error alert: back to sign-in.</summary>
    public void AlertAction() => LoadScene(SceneNames.Login);

    protected abstract void ShowReconnectUi();

    protected abstract void HideReconnectUi();

    protected abstract void CreateUserVariableEntity(IServerUser user, UserVariable variable);

    protected abstract void CreateRoomVariableEntity(RoomVariable variable);

    protected abstract void CreatePlayerEntity(IServerUser user);

    /// <summary>
    /// The id is the user's Name. It must turn true once CreatePlayerEntity has run for that user,
    /// or the next event about the user creates a second player.
    /// </summary>
    protected abstract bool IsPlayerEntityExist(string userId);

    protected abstract bool IsPlayerEntitySelf(string userId);

    protected abstract void RemovePlayer(string userId);

    /// <summary>
    /// Runs before the room's variables and players become entities, so an override cannot count on
    /// finding them.
    /// </summary>
    protected abstract void RoomJoined();

    /// <summary>The responses every online table handles; a subclass adds its own after calling this.</summary>
    protected virtual void OnExtensionResponse(ServerEvent serverEvent)
    {
        var parameters = serverEvent.Parameters ?? new ServerObject();
        switch (serverEvent.Command)
        {
            case "reconnect_error":
                var message = parameters.GetUtfString("message") ?? string.Empty;
                Log.Error("Reconnect Error: " + LogText.Escape(message));
                ShowAlert(message, AlertAction);
                break;
            case "user_left":
                if (parameters.GetUtfString("username") is { } userId && IsPlayerEntityExist(userId))
                {
                    RemovePlayer(userId);
                }
                break;
        }
    }

    private void RoomJoining()
    {
        HideReconnectUi();
        RoomJoined();
        // Without a joined room there is nothing to replay, but the reconnect display is already
        // hidden and RoomJoined has run.
        if (_server.LastJoinedRoom is not { } room)
        {
            return;
        }
        foreach (var variable in room.GetVariables())
        {
            CreateRoomVariableEntity(variable);
        }
        foreach (var user in room.PlayerList)
        {
            // The player has to exist before its variables are applied. A new user with three
            // variables gives one CreatePlayerEntity call and three CreateUserVariableEntity
            // calls; a user already at the table gives just the three.
            if (!IsPlayerEntityExist(user.Name))
            {
                CreatePlayerEntity(user);
            }
            foreach (var variable in user.GetVariables())
            {
                CreateUserVariableEntity(user, variable);
            }
        }
    }

    private void OnConnectionRetry(ServerEvent serverEvent)
    {
        Log.Info("On Connection Retry");
        ShowReconnectUi();
    }

    private void OnConnectionResume(ServerEvent serverEvent)
    {
        Log.Info("On ConnectionR Resume");
        HideReconnectUi();
    }

    private void OnConnectionLost(ServerEvent serverEvent)
    {
        Log.Info("Connection failed: " + LogText.Escape(serverEvent.Reason));
        ShowReconnectUi();
    }

    private void OnRoomJoin(ServerEvent serverEvent)
    {
        Log.Info("Room Join Successfully ");
        // The lobby raises the same join event as a table; going on would build the table from the
        // lobby's users and variables.
        if (_server.LastJoinedRoom?.Name == LobbyRoomName)
        {
            Log.Info(LobbyRoomName);
            return;
        }
        RoomJoining();
    }

    private void OnRoomJoinError(ServerEvent serverEvent)
    {
        // The toast gets the server's text behind a translated prefix, while the log line gets it
        // escaped.
        var message = LanguageManager.GetText("room_join_error", "Room Join Error: ") + serverEvent.ErrorMessage;
        Log.Error("Room Join Error: " + LogText.Escape(serverEvent.ErrorMessage));
        if (serverEvent.ErrorCode == RoomDoesNotExist)
        {
            LoadScene(SceneNames.Login);
        }
        else
        {
            Toast.Instance?.ShowPlainError(message);
        }
        // Reached on both branches, so the loading display does not stay up after a failed join.
        Loading.Instance?.Hide();
    }

    private void OnRoomVariablesUpdate(ServerEvent serverEvent)
    {
        var room = _server.LastJoinedRoom;
        foreach (var name in serverEvent.ChangedVariables)
        {
            // The event carries names only and the value is read from the room, so a name the room
            // no longer holds is skipped.
            if (room?.GetVariable(name) is { } variable)
            {
                CreateRoomVariableEntity(variable);
            }
        }
    }

    private void OnUserVariablesUpdate(ServerEvent serverEvent)
    {
        if (serverEvent.User is not { } user)
        {
            Log.Warning("A user variables update without its user is ignored.");
            return;
        }
        if (!IsPlayerEntityExist(user.Name))
        {
            CreatePlayerEntity(user);
        }
        foreach (var name in serverEvent.ChangedVariables)
        {
            if (user.GetVariable(name) is { } variable)
            {
                CreateUserVariableEntity(user, variable);
            }
        }
    }

    private void OnUserExitRoom(ServerEvent serverEvent)
    {
        Log.Info("User exit from room " + LogText.Escape(serverEvent.User?.ToString()));
        // Another player's exit is only logged here; that player is removed when the "user_left"
        // response arrives.
        if (serverEvent.User is not { IsItMe: true } user)
        {
            return;
        }
        // The type is checked before the value is read, so a "timeout" of another type counts as
        // no timeout. This must come before the loop below, which blanks the variable.
        if (user.GetVariable(TimeoutVariable) is { Type: ServerDataType.Bool } timeout && timeout.GetBoolValue())
        {
            ShowAlert(LanguageManager.GetText("timeout", "Timeout"), LeaveForTheLobby);
        }
        // Iterates over a copy, because SetVariable changes the user's variables during the loop.
        foreach (var variable in user.GetVariables().ToList())
        {
            user.SetVariable(UserVariable.Empty(variable.Name));
        }
        _server.LastJoinedRoom?.RemoveUser(user);
    }

    /// <summary>
    /// A player who sits down after us: the server set the seat's variables before the player entered and sends
    /// them with the entry only, so the player is built from them here.
    /// </summary>
    private void OnUserEnterRoom(ServerEvent serverEvent)
    {
        Log.Info("User Enter in room " + LogText.Escape(serverEvent.Room?.Name));
        // Our own entry, an entry lacking its user or room, and entries to the lobby all stop
        // here.
        if (serverEvent is not { User: { IsItMe: false } user, Room: { } room } || room.Name == LobbyRoomName)
        {
            return;
        }
        if (!IsPlayerEntityExist(user.Name))
        {
            CreatePlayerEntity(user);
        }
        foreach (var variable in user.GetVariables())
        {
            CreateUserVariableEntity(user, variable);
        }
    }

    private void OnPingPong(ServerEvent serverEvent) => _contexts.network.CreateEntity().AddPingPongCommand(serverEvent.Lag);

    /// <summary>
    /// Loads nothing itself: it records the dashboard as the scene to load and raises the leave
    /// command for other systems to act on.
    /// </summary>
    private void LeaveForTheLobby()
    {
        _contexts.network.ReplaceSceneToLoad(SceneNames.Dashboard);
        _contexts.network.CreateEntity().isLeaveRoomCommand = true;
    }

    // Without the alert overlay the player could never confirm, so its action runs at once.
    private static void ShowAlert(string message, Action action)
    {
        if (AlertDialog.Instance is { } alert)
        {
            // The texts shown here may be the server's own words: drawn as written.
            alert.ShowPlain(message, action);
            // The dialog now holds the action; falling through would run it before the player
            // confirms.
            return;
        }
        Log.Warning($"No alert dialog to show {LogText.Quote(message)}; going on without it.");
        action();
    }

    /// <summary>
    /// Does nothing when no engine is current.
    /// </summary>
    private static void LoadScene(string name) => Engine.Current?.Scenes.LoadScene(name);
}
