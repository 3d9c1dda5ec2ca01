/*
 * Feeds the table's network system from an in-memory game server and checks what it does in
 * answer. A test raises server events, then Frame executes the dispatch system and steps the host
 * so that scene loads and dialogs can follow. RecordingNetworkSystem keeps each hook call as a
 * line of text in Calls, so comparing lists checks both content and order. The system and the
 * dispatcher share one Contexts object, whose connection is set before either is built.
 */
using Common;
using Lobby;
using Ludo.Protocol;
using Ludo.Testing;
using Microsoft.Extensions.Logging;
using Platform;
using Platform.Logging;
using Platform.Network;

namespace Ludo.Client.Tests.Server;

[Collection(SharedContextsCollection.Name)]
public sealed class BaseNetworkSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Contexts _contexts = new();
    private readonly InMemoryGameServerClient _server = new();
    private readonly ScriptedTokenProvider _tokens = new();
    private readonly RecordingNetworkSystem _system;
    private readonly ServerCommonSystem _dispatch;

    public BaseNetworkSystemTests()
    {
        foreach (var scene in new[] { SceneNames.Login, SceneNames.Dashboard, SceneNames.Ludo })
        {
            // The scenes are registered with empty builders: a load can then be seen in
            // ActiveSceneName without any real scene content running.
            _host.Engine.Scenes.Register(scene, _ => { });
        }
        _contexts.network.SetConnection(_server);
        _server.SignIn("me");
        // This service is a process-wide singleton, so it is pointed at this test's contexts each
        // time, and Dispose takes the token provider out again.
        NetworkEntityService.Singleton.Initialize(_contexts, offline: false);
        NetworkEntityService.Singleton.TokenProvider = _tokens;
        _system = new RecordingNetworkSystem(_contexts);
        _dispatch = new ServerCommonSystem(_contexts);
    }

    public void Dispose()
    {
        NetworkEntityService.Singleton.TokenProvider = null;
        _host.Dispose();
    }

    /// <summary>
    /// Tests depend on the order built here: the room variables are gameState then boot, "me" is at
    /// index 0 of PlayerList and "ana" at index 1. Slot 1 stays free for the newcomer that one test
    /// adds.
    /// </summary>
    private InMemoryRoom GameRoom()
    {
        var room = _server.AddRoom("Ludo_5").Set(RoomVariable.Of("gameState", "waiting")).Set(RoomVariable.Of("boot", 500));
        room.Seat(new InMemoryUser("me", isItMe: true).With(UserVariable.Of("slot", 0)).With(UserVariable.Of("chips", 900)));
        room.Seat(new InMemoryUser("ana").With(UserVariable.Of("slot", 2)));
        return room;
    }

    /// <summary>
    /// Dispatch comes first so that the host step already sees what the handlers asked for. The
    /// step is zero seconds long, so a frame runs without time passing.
    /// </summary>
    private void Frame()
    {
        _dispatch.Execute();
        _host.Step(0);
    }

    [Fact]
    public void The_table_start_listens_measures_the_lag_and_asks_the_lobby_for_the_chips()
    {
        _server.Join(_server.AddRoom("The Lobby"), announce: false);

        _system.Initialize();
        // Answers the first token request, made while the system was starting; the step after it
        // gives the host a frame before the chips command is looked for.
        _tokens.Answer(0, "tok");
        _host.Step(0);

        Assert.Equal((true, 5, 10), _server.LagMonitor);
        // Pins the number of subscriptions, so adding or dropping a listener in the system means
        // changing this figure.
        Assert.Equal(12, _server.ListenerCount);
        var chips = Assert.Single(_contexts.network.GetGroup(NetworkMatcher.Command).GetEntities());
        Assert.Equal((CommandType.Chips, "The Lobby"), (chips.command.Present().value, chips.roomName.Present().value));
        Assert.Empty(_system.Calls);
    }

    [Fact]
    public void A_table_already_joined_is_built_from_the_current_state_without_a_join_event()
    {
        _server.Join(_server.AddRoom("The Lobby"), announce: false);
        _server.Join(GameRoom(), announce: false);

        _system.Initialize();

        // No Frame is run, so these calls come from Initialize itself. The room precedes its
        // variables, and each player precedes their own variables, which a table needs in order to
        // have something to attach them to.
        Assert.Equal(
            ["HideReconnectUi", "RoomJoined", "RoomVariable gameState", "RoomVariable boot",
             "Player me", "UserVariable me.slot", "UserVariable me.chips", "Player ana", "UserVariable ana.slot"],
            _system.Calls);
    }

    [Fact]
    public void Joining_the_lobby_builds_nothing_and_joining_a_table_builds_it()
    {
        _system.Initialize();
        _server.Join(_server.AddRoom("The Lobby"));
        Frame();
        Assert.Empty(_system.Calls);

        _server.Join(GameRoom());
        Frame();
        // Index 0 holds HideReconnectUi. The nine calls are that one, RoomJoined, two room
        // variables, "me" with two variables and "ana" with one.
        Assert.Equal("RoomJoined", _system.Calls[1]);
        Assert.Equal(9, _system.Calls.Count);
    }

    [Fact]
    public void A_variables_update_of_an_unknown_user_creates_the_player_before_the_variables()
    {
        _server.Join(GameRoom(), announce: false);
        _system.Initialize();
        // Drops the calls made while building the table, leaving only those the events below
        // cause.
        _system.Calls.Clear();
        var newcomer = new InMemoryUser("raj").With(UserVariable.Of("slot", 1)).With(UserVariable.Of("turn", true));

        // The order follows ChangedVariables, so turn comes before slot although slot was set
        // first, and "unknown" is skipped because the user has no such variable. The second event
        // finds raj already known and yields only his slot; the third has no user and yields
        // nothing; the fourth yields boot but not "gone". That makes five calls.
        _server.Raise(new ServerEvent(ServerEventType.UserVariablesUpdate) { User = newcomer, ChangedVariables = ["turn", "slot", "unknown"] });
        _server.Raise(new ServerEvent(ServerEventType.UserVariablesUpdate) { User = newcomer, ChangedVariables = ["slot"] });
        _server.Raise(new ServerEvent(ServerEventType.UserVariablesUpdate) { ChangedVariables = ["slot"] });
        _server.Raise(new ServerEvent(ServerEventType.RoomVariablesUpdate) { ChangedVariables = ["boot", "gone"] });
        Frame();

        Assert.Equal(["Player raj", "UserVariable raj.turn", "UserVariable raj.slot", "UserVariable raj.slot", "RoomVariable boot"], _system.Calls);
    }

    /// <summary>
    /// Code 22 leads to the sign-in scene without a toast, while code 20 shows the toast and loads
    /// no scene. Both log the error and hide the loading panel.
    /// </summary>
    [Theory]
    [InlineData(22, "Login", false)]
    [InlineData(20, "", true)]
    public void A_room_join_error_shows_its_text_except_for_a_missing_room_which_returns_to_sign_in(short code, string scene, bool toast)
    {
        var errors = Toast.Create();
        var loading = Loading.Create();
        _host.Step(0);
        loading.Show("Joining room..");
        _system.Initialize();
        using var log = Log.BeginCapture();

        _server.Raise(new ServerEvent(ServerEventType.RoomJoinError) { ErrorMessage = "Room is full", ErrorCode = code });
        Frame();
        // A scene load asked for in one frame happens at the start of a later one, so another step
        // runs before the active scene is read.
        _host.Step(0);

        Assert.Equal("Room Join Error: Room is full", Assert.Single(log.At(LogLevel.Error)).Message);
        Assert.Equal(toast, errors.IsShown);
        Assert.Equal(toast ? "Room Join Error: Room is full" : "", errors.messageText!.Value);
        Assert.False(loading.IsShown);
        Assert.Equal(scene, _host.Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_local_user_taken_out_of_the_table_is_emptied_locally_and_told_only_of_a_timeout(bool timedOut)
    {
        var alert = AlertDialog.Create();
        _host.Step(0);
        var room = GameRoom();
        _server.Join(room, announce: false);
        _system.Initialize();
        var me = (InMemoryUser)room.PlayerList[0];
        // Added after slot and chips, which is why timeout comes last in the names checked below.
        me.SetVariable(UserVariable.Of("timeout", timedOut));

        _server.Raise(new ServerEvent(ServerEventType.UserExitRoom) { User = me });
        Frame();

        Assert.Equal(timedOut, alert.IsShown);
        // The variables are set to null, not removed: their names and order stay while every value
        // is gone.
        Assert.All(me.GetVariables(), v => Assert.True(v.IsNull));
        Assert.Equal(["slot", "chips", "timeout"], me.GetVariables().Select(v => v.Name));
        Assert.DoesNotContain(me, room.PlayerList);
        if (timedOut)
        {
            Assert.Equal("Timeout", alert.txtMessage!.Value);
            // Confirming the timeout message is what sends the player to the lobby and creates the
            // single leave command.
            alert.OkButton();
            Assert.Equal(SceneNames.Dashboard, _contexts.network.sceneToLoad.Present().value);
            Assert.Single(_contexts.network.GetGroup(NetworkMatcher.LeaveRoomCommand).GetEntities());
        }
    }

    [Fact]
    public void Another_user_leaving_the_room_changes_nothing_here()
    {
        var room = GameRoom();
        _server.Join(room, announce: false);
        _system.Initialize();
        var ana = (InMemoryUser)room.PlayerList[1];

        // The same event as for the local user, but "ana" is not marked as me, so she keeps her
        // seat and her variables.
        _server.Raise(new ServerEvent(ServerEventType.UserExitRoom) { User = ana });
        Frame();

        Assert.Contains(ana, room.PlayerList);
        Assert.False(ana.GetVariable("slot")!.IsNull);
    }

    [Fact]
    public void A_reconnect_error_is_logged_shown_and_its_confirmation_returns_to_sign_in()
    {
        var alert = AlertDialog.Create();
        _host.Step(0);
        _system.Initialize();
        using var log = Log.BeginCapture();

        _server.Raise(new ServerEvent(ServerEventType.ExtensionResponse) { Command = "reconnect_error", Parameters = new ServerObject().PutUtfString("message", "Seat lost") });
        Frame();
        // The log line carries a prefix, whereas the dialog shows the server's message alone.
        Assert.Equal("Reconnect Error: Seat lost", Assert.Single(log.At(LogLevel.Error)).Message);
        Assert.Equal("Seat lost", alert.txtMessage!.Value);

        alert.OkButton();
        _host.Step(0);
        Assert.Equal(SceneNames.Login, _host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_user_left_response_removes_a_known_player_only()
    {
        _server.Join(GameRoom(), announce: false);
        _system.Initialize();
        _system.Calls.Clear();

        // Only the first response names a seated player. The others carry an unknown name, a
        // number where text is expected, and no parameters, and each must pass without a call or
        // an exception.
        _server.Raise(new ServerEvent(ServerEventType.ExtensionResponse) { Command = "user_left", Parameters = new ServerObject().PutUtfString("username", "ana") });
        _server.Raise(new ServerEvent(ServerEventType.ExtensionResponse) { Command = "user_left", Parameters = new ServerObject().PutUtfString("username", "nobody") });
        _server.Raise(new ServerEvent(ServerEventType.ExtensionResponse) { Command = "user_left", Parameters = new ServerObject().PutInt("username", 3) });
        _server.Raise(new ServerEvent(ServerEventType.ExtensionResponse) { Command = "user_left" });
        Frame();

        Assert.Equal(["RemovePlayer ana"], _system.Calls);
    }

    [Fact]
    public void Connection_trouble_shows_the_reconnect_panel_until_the_connection_resumes_and_lag_reports_become_entities()
    {
        _system.Initialize();

        // All four events wait for one Frame and are handled in the order raised: retry shows the
        // panel, resume hides it, and the loss shows it again. The loss also leads to the sign-in
        // scene, checked after one more step.
        _server.Raise(new ServerEvent(ServerEventType.ConnectionRetry));
        _server.Raise(new ServerEvent(ServerEventType.ConnectionResume));
        _server.Raise(new ServerEvent(ServerEventType.ConnectionLost) { Reason = "idle" });
        _server.Raise(new ServerEvent(ServerEventType.PingPong) { Lag = 84 });
        Frame();

        Assert.Equal(["ShowReconnectUi", "HideReconnectUi", "ShowReconnectUi"], _system.Calls);
        Assert.Equal(84, Assert.Single(_contexts.network.GetGroup(NetworkMatcher.PingPongCommand).GetEntities()).pingPongCommand.Present().Value);
        _host.Step(0);
        Assert.Equal(SceneNames.Login, _host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Without_a_connection_the_table_start_logs_and_does_nothing()
    {
        // Fresh contexts hold no connection, unlike those of the fixture, so Initialize has to
        // stop after one error line.
        var system = new RecordingNetworkSystem(new Contexts());
        using var log = Log.BeginCapture();

        system.Initialize();

        Assert.Single(log.At(LogLevel.Error));
        Assert.Empty(system.Calls);
    }
}
