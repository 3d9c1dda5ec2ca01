/*
 * Plays an online table from server event to visible result: tests prepare the in-memory server,
 * call Start, raise events and advance with Frame, then read requests, entities, overlay, toast
 * and active scene. A frame runs the systems before it lets engine time pass, so what a timer
 * triggers reaches the systems only in the next frame; that is why empty frames often follow a
 * timed one. Handled entities remain and can be checked for isDestroy, since OnlineTable runs no
 * destroy system.
 */
using Common;
using Ludo.Protocol;
using Ludo.Testing;
using Ludo.Rules.Dice;
using Microsoft.Extensions.Logging;
using Platform.Logging;
using Platform.Network;

namespace Ludo.Client.Tests.Server.Room;

/// <summary>
/// GameData is static and is written by the constructor and by theory rows, so these tests must not
/// run beside others of the collection.
/// </summary>
[Collection(SharedContextsCollection.Name)]
public sealed class OnlineTableTests : IDisposable
{
    private readonly OnlineTable _table = new();

    /// <summary>
    /// The field initializer has already built the table when this body runs. That is early enough,
    /// because the join request goes out only after Start.
    /// </summary>
    public OnlineTableTests() => GameData.PlayOnline(2, 500);

    public void Dispose() => _table.Dispose();

    /// <summary>
    /// Each row holds the choice of a mode, the expected command, its parameters in the form
    /// Describe prints, and the overlay text. The choice is a delegate so that it runs inside the
    /// test, after the constructor has set its own mode.
    /// </summary>
    public static TheoryData<Action, string, string, string> Modes => new()
    {
        { () => GameData.PlayOnline(2, 500), "req::join::ludo", "boot_amount=500 max_players=2", "Joining room.." },
        { () => GameData.PlayOnline(4, 2500), "req::join::ludo", "boot_amount=2500 max_players=4", "Joining room.." },
        { () => GameData.PlayWithFriend("123456", 1000, createRoom: false), "req::join::private", "boot_amount=1000 create_room=False private_code=123456", "Joining private room.." },
        { () => GameData.PlayWithFriend("654321", 250, createRoom: true), "req::join::private", "boot_amount=250 create_room=True private_code=654321", "Creating private room.." },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_table_asks_once_for_a_seat_of_the_chosen_mode_behind_its_overlay(Action choose, string command, string parameters, string overlay)
    {
        choose();

        _table.Start();
        _table.Frame();
        // The second frame gives a repeated request the chance to appear; Assert.Single below
        // would then fail.
        _table.Frame();

        var join = Assert.Single(_table.Joins);
        Assert.Equal((command, parameters, null), (join.Command, Describe(join.Parameters), join.Room));
        Assert.Equal((true, overlay), (_table.Loading.IsShown, _table.Loading.messageText!.Value));
    }

    [Fact]
    public void A_player_back_at_a_running_table_is_seated_from_its_state_without_a_second_join()
    {
        // The player is in the table room before Start, so the table finds a room to build from
        // and need not ask for a seat.
        _table.Server.Join(_table.TableRoom(), announce: false);

        _table.Start();
        _table.Frame();
        // Runs past the join timeout: had one been started, the following frame could begin the
        // return to the lobby.
        _table.Frame(InitializeNetworkSystem.JoinTimeoutSeconds + 1);
        _table.Frame();

        Assert.Empty(_table.Joins);
        Assert.False(_table.Loading.IsShown);
        Assert.Equal(["me", "ana"], _table.Ludo.Where(e => e.isPlayer).Select(e => e.playerId.Present().Value));
        Assert.Equal("", _table.ActiveScene);
    }

    [Fact]
    public void A_seat_given_hides_the_overlay_tells_the_character_and_builds_the_room_and_players()
    {
        _table.Start();
        _table.Frame();

        _table.Server.Join(_table.TableRoom());
        _table.Frame();
        _table.Frame();

        Assert.False(_table.Loading.IsShown);
        // The outer call proves there was one request, the inner one that it carried a single
        // variable.
        var character = Assert.Single(Assert.Single(_table.Server.UserVariableRequests));
        Assert.Equal(("characterName", "Boy"), (character.Name, character.GetStringValue()));
        Assert.Equal(("Stop", 500), (_table.Contexts.ludo.roomEntity!.gameState.Present().value, _table.Contexts.ludo.roomEntity!.roomBoot.Present().value));
        var me = _table.Contexts.ludo.GetEntityWithPlayerId("me")!;
        Assert.True(me.isPlayerSelf);
        Assert.Contains(_table.Ludo, e => e.playerVariable is { userId: "me", value.Name: "slot" });
        Assert.False(_table.Contexts.ludo.GetEntityWithPlayerId("ana")!.isPlayerSelf);

        // The seat must also end the join timeout, so passing it may neither load a scene nor
        // leave the room.
        _table.Frame(InitializeNetworkSystem.JoinTimeoutSeconds + 1);
        _table.Frame();
        Assert.Equal("", _table.ActiveScene);
        Assert.Empty(_table.Server.LeftRooms);
    }

    [Fact]
    public void A_player_who_sits_down_later_is_built_from_the_variables_the_entry_carries()
    {
        _table.Start();
        _table.Frame();
        var room = _table.TableRoom();
        _table.Server.Join(room);
        _table.Frame();
        _table.Frame();

        var later = new Server.InMemoryUser("raj").With(UserVariable.Of("slot", 1)).With(UserVariable.Of("imageUrl", "")).With(UserVariable.Of("chips", 900));
        room.Seat(later);
        // Only the entry is announced, with no variable update after it, so slot, picture and
        // chips can come only from the user in the event.
        _table.Server.Raise(new ServerEvent(ServerEventType.UserEnterRoom) { Room = room, User = later });
        _table.Frame();
        _table.Frame();

        Assert.False(_table.Contexts.ludo.GetEntityWithPlayerId("raj")!.isPlayerSelf);
        // Sorted by name, so the check does not depend on the order in which the entities were
        // made.
        Assert.Equal(["chips", "imageUrl", "slot"], _table.Ludo.Where(e => e.playerVariable is { userId: "raj" }).Select(e => e.playerVariable!.value!.Name).Order());
    }

    [Fact]
    public void Someone_entering_the_lobby_is_no_player_at_the_table()
    {
        _table.Start();
        _table.Frame();
        var stranger = new Server.InMemoryUser("zed").With(UserVariable.Of("slot", 1));

        // Like the late player above, this one enters with a slot; the room of the event is what
        // differs.
        _table.Server.Raise(new ServerEvent(ServerEventType.UserEnterRoom) { Room = _table.Lobby, User = stranger });
        _table.Frame();
        _table.Frame();

        Assert.Null(_table.Contexts.ludo.GetEntityWithPlayerId("zed"));
    }

    [Fact]
    public void A_join_nobody_answers_ends_in_the_lobby_with_a_message()
    {
        _table.Start();
        _table.Frame();

        // Stops 0.1 seconds short of the timeout, and the 0.2 seconds further down pass it by 0.1.
        // Together they pin the moment from both sides.
        _table.Frame(InitializeNetworkSystem.JoinTimeoutSeconds - 0.1f);
        _table.Frame();
        Assert.True(_table.Loading.IsShown);
        Assert.False(_table.Toast.IsShown);

        _table.Frame(0.2f);
        Assert.True(_table.Toast.IsShown);
        Assert.Equal(InitializeNetworkSystem.JoinTimedOutText, _table.Toast.messageText!.Value);
        // The toast appears within the timed frame, but the way back needs the systems to run
        // again before the scene is loaded.
        _table.Frame();
        _table.Frame();

        Assert.Equal(SceneNames.Dashboard, _table.ActiveScene);
        Assert.Equal([BaseNetworkSystem.LobbyRoomName], _table.Server.JoinedRooms.Select(r => r.Name));
    }

    /// <summary>
    /// Columns are the phase, whether the waiting panel shows, whether a table reset is raised, and
    /// the events as the Events helper prints them, with null for none. The numbers 5 and 500 come
    /// from the notification the test builds.
    /// </summary>
    public static TheoryData<string, bool, bool, string?> Phases => new()
    {
        { "Stop", true, true, null },
        { "Start", false, true, null },
        { "CountDown", false, true, "StartCountDown 5" },
        { "CollectBootAmount", false, false, "CollectBootCommand 500" },
        { "Result", false, false, "ResultDeclareCommand True, GameOver" },
        { "Running", false, false, "GameRunning" },
    };

    [Theory]
    [MemberData(nameof(Phases))]
    public void Each_phase_notification_raises_its_events_and_shows_the_waiting_panel_only_while_waiting(string phase, bool waiting, bool reset, string? events)
    {
        _table.Start();
        // Starts the panel in the opposite state, so the check passes only if the phase really
        // switched it.
        _table.Refs.waitingForPlayerPanel!.SetActive(!waiting);
        // Carries the fields of all phases at once, which shows that a phase uses only its own:
        // time for CountDown, boot for CollectBootAmount and game_over for Result.
        var notification = new ServerObject();
        notification.PutUtfString("game-state", phase);
        notification.PutInt("time", 5);
        notification.PutInt("boot", 500);
        notification.PutBool("game_over", true);

        _table.Respond("notification", notification);
        _table.Frame();
        _table.Frame();

        Assert.Equal(waiting, _table.Refs.waitingForPlayerPanel.ActiveSelf);
        // By the second frame the reset has been delivered, so it must be flagged for destruction
        // as well as present.
        Assert.Equal(reset, _table.Ludo.Any(e => e is { isResetGame: true, isDestroy: true }));
        Assert.Equal(events ?? "", string.Join(", ", _table.Ludo.SelectMany(Events)));
        Assert.All(_table.Ludo.Where(e => e.hasNotification), e => Assert.True(e.isDestroy));
    }

    [Theory]
    [InlineData("Paused")]
    [InlineData(null)]
    public void A_notification_of_no_known_phase_changes_nothing_and_goes(string? phase)
    {
        _table.Start();
        // The panel is on beforehand, so a phase wrongly taken for a non-waiting one would be seen
        // to hide it.
        _table.Refs.waitingForPlayerPanel!.SetActive(true);
        var notification = new ServerObject();
        if (phase is not null)
        {
            notification.PutUtfString("game-state", phase);
        }

        _table.Respond("notification", notification);
        _table.Frame();
        _table.Frame();

        Assert.True(_table.Refs.waitingForPlayerPanel.ActiveSelf);
        Assert.Equal("", string.Join(", ", _table.Ludo.SelectMany(Events)));
        Assert.True(Assert.Single(_table.Ludo, e => e.hasNotification).isDestroy);
    }

    [Fact]
    public void An_error_without_back_to_lobby_is_only_shown_as_written()
    {
        _table.Start();
        _table.Frame();

        _table.Respond("error", Error("<b>You are already at a table.</b>", backToLobby: false));
        _table.Frame();

        Assert.True(_table.Toast.IsShown);
        // Rich text is off, so tags in a server message appear as plain characters instead of
        // formatting the toast.
        Assert.Equal(("<b>You are already at a table.</b>", false), (_table.Toast.messageText!.Value, _table.Toast.messageText.RichText));
        // Waits longer than the return delay to show that no return was scheduled. The join is
        // still unanswered, so the overlay stays.
        _table.Frame(InitializeNetworkSystem.BackToLobbyDelay + 1);
        _table.Frame();
        Assert.Equal("", _table.ActiveScene);
        Assert.True(_table.Loading.IsShown);
    }

    [Fact]
    public void An_error_with_back_to_lobby_hides_the_join_overlay_and_leaves_two_seconds_later()
    {
        _table.Start();
        _table.Frame();

        _table.Respond("error", Error("You need 500 coins to play at this table.", backToLobby: true));
        _table.Frame();
        Assert.Equal((true, false), (_table.Toast.IsShown, _table.Loading.IsShown));

        // Ends 0.1 seconds before the return is due; the 0.2 seconds below pass that point, and
        // two more frames let the systems load the scene.
        _table.Frame(InitializeNetworkSystem.BackToLobbyDelay - 0.1f);
        _table.Frame();
        Assert.Equal("", _table.ActiveScene);

        _table.Frame(0.2f);
        _table.Frame();
        _table.Frame();
        Assert.Equal(SceneNames.Dashboard, _table.ActiveScene);
    }

    [Fact]
    public void The_return_after_an_error_does_nothing_once_the_player_has_left_the_table()
    {
        _table.Server.Join(_table.TableRoom(), announce: false);
        _table.Start();
        _table.Frame();
        _table.Respond("error", Error("This private room is full.", backToLobby: true));
        _table.Frame();

        // OnlineTable starts with Dashboard as the scene to load. Choosing another one makes a
        // late return visible, as it would put Dashboard back.
        _table.Contexts.network.ReplaceSceneToLoad(SceneNames.Ludo);
        _table.Contexts.network.CreateEntity().isLeaveRoomCommand = true;
        _table.Frame();
        // Lets the error's delay run out after the player has already left by command.
        _table.Frame(InitializeNetworkSystem.BackToLobbyDelay + 1);
        _table.Frame();

        Assert.Equal(SceneNames.Ludo, _table.Contexts.network.sceneToLoad.Present().value);
        Assert.Single(_table.Server.LeftRooms);
        // Leave commands that were handled remain but are flagged, so an unflagged one would have
        // to come from the delayed return.
        Assert.DoesNotContain(_table.Contexts.network.GetEntities(), e => e is { isLeaveRoomCommand: true, isDestroy: false });
    }

    [Fact]
    public void Leaving_leaves_only_the_table_room_once_empties_the_local_variables_and_loads_the_chosen_scene()
    {
        var room = _table.TableRoom();
        _table.Server.Join(room, announce: false);
        var me = (InMemoryUser)_table.Server.MySelf!;
        // Gives the local user a slot, so that finding it empty after leaving proves something.
        me.SetVariable(UserVariable.Of("slot", 0));
        _table.Start();
        _table.Frame();

        // Two commands in the same frame must still leave the room only once, and both must end up
        // flagged.
        _table.Contexts.network.CreateEntity().isLeaveRoomCommand = true;
        _table.Contexts.network.CreateEntity().isLeaveRoomCommand = true;
        _table.Frame();
        _table.Frame();

        Assert.Same(room, Assert.Single(_table.Server.LeftRooms));
        Assert.Equal([BaseNetworkSystem.LobbyRoomName], _table.Server.JoinedRooms.Select(r => r.Name));
        // Emptying keeps the variable in place with a null value instead of removing it.
        Assert.True(me.GetVariable("slot")!.IsNull);
        Assert.Equal((true, "Loading.."), (_table.Loading.IsShown, _table.Loading.messageText!.Value));
        Assert.Equal(SceneNames.Dashboard, _table.ActiveScene);
        Assert.All(_table.Contexts.network.GetEntities().Where(e => e.isLeaveRoomCommand), e => Assert.True(e.isDestroy));
    }

    [Fact]
    public void The_chips_response_lives_for_one_delivery()
    {
        _table.Start();
        var chips = new ServerObject();
        chips.PutInt("chips", 4200);

        _table.Respond("chips", chips);
        // The first frame creates the entity and leaves it unflagged for readers; the next frame
        // flags it.
        _table.Frame();
        var entity = Assert.Single(_table.Contexts.network.GetEntities(), e => e.hasIntVar);
        Assert.Equal(("chips", 4200, false), (entity.intVar.Present().name, entity.intVar.Present().value, entity.isDestroy));

        _table.Frame();
        Assert.True(entity.isDestroy);
    }

    [Fact]
    public void A_player_who_left_loses_the_player_flag()
    {
        _table.Server.Join(_table.TableRoom(), announce: false);
        _table.Start();
        var left = new ServerObject();
        left.PutUtfString("username", "ana");

        _table.Respond("user_leaved", left);
        _table.Frame();

        // The entity itself stays, because only the flag is cleared here; SeatingTests covers what
        // the table does with a player without it.
        Assert.False(_table.Contexts.ludo.GetEntityWithPlayerId("ana")!.isPlayer);
    }

    [Theory]
    [InlineData(false, LogLevel.Information, "Dice verified: all 1 roll match the hand's seed.")]
    [InlineData(true, LogLevel.Error, "Dice check failed: roll 1 does not match the hand's seed.")]
    public void The_rolls_the_server_publishes_are_checked_when_the_seed_is_revealed(bool tampered, LogLevel level, string line)
    {
        // The seed is new in each run, so the expected face is computed from it and never written
        // down as a constant.
        var seed = FairDice.NewSeed();
        // The commitment is in the room before the roll, and the hand number 77 must match the one
        // passed to FairDice.Face below, as the face is derived from it.
        var room = _table.TableRoom().Set(RoomVariable.Of("handId", 77.0)).Set(RoomVariable.Of("diceCommitment", FairDice.Commitment(seed)));
        _table.Server.Join(room, announce: false);
        _table.Start();
        var face = FairDice.Face(seed, 77, 1, [1, 2, 3, 4, 5, 6]);
        // Picks a wrong face that is still on the dice: 3 becomes 4, and 6 becomes 6 % 6 + 1 = 1.
        var shown = tampered ? face % 6 + 1 : face;
        // TableRoom seats "me" first, so index 1 is "ana".
        var ana = (InMemoryUser)room.PlayerList[1];
        ana.SetVariable(UserVariable.Of("lastDiceNumber", shown));
        ana.SetVariable(UserVariable.Of("diceRoll", $"1:{shown}:123456"));
        _table.Server.Raise(new ServerEvent(ServerEventType.UserVariablesUpdate) { User = ana, ChangedVariables = ["lastDiceNumber", "diceRoll"] });
        _table.Frame();
        // Capturing starts after the roll was handled, so the log holds only what the reveal
        // writes.
        using var log = Log.BeginCapture();

        // Publishing the seed triggers the check, since the recorded roll can only now be computed
        // again.
        room.Set(RoomVariable.Of("diceSeed", Convert.ToHexStringLower(seed)));
        _table.Server.Raise(new ServerEvent(ServerEventType.RoomVariablesUpdate) { ChangedVariables = ["diceSeed"] });
        _table.Frame();

        Assert.Contains(log.At(level), entry => entry.Message == "Hand 77: " + line);
        // Checking the same record directly gives the logged sentence without its "Hand 77: "
        // prefix.
        Assert.Equal(line, HandDiceCheck.Check(_table.Refs.diceRecord).Line);
    }

    /// <summary>
    /// Without a return to the lobby the key is left out instead of being set to false, so the
    /// tests cover its absence.
    /// </summary>
    private static ServerObject Error(string message, bool backToLobby)
    {
        var error = new ServerObject();
        error.PutUtfString("message", message);
        if (backToLobby)
        {
            error.PutBool("back_to_lobby", true);
        }
        return error;
    }

    /// <summary>
    /// Turns one entity into readable event names in a fixed order, and yields nothing for an
    /// entity without events. Callers join the results over all entities, so "ResultDeclareCommand
    /// True, GameOver" may come from one entity or two.
    /// </summary>
    private static IEnumerable<string> Events(LudoEntity entity)
    {
        if (entity.hasStartCountDown)
        {
            yield return $"StartCountDown {entity.startCountDown.Present().value}";
        }
        if (entity.hasCollectBootCommand)
        {
            yield return $"CollectBootCommand {entity.collectBootCommand.Present().value}";
        }
        if (entity.hasResultDeclareCommand)
        {
            yield return $"ResultDeclareCommand {entity.resultDeclareCommand.Present().isGameOver}";
        }
        if (entity.isGameOver)
        {
            yield return "GameOver";
        }
        if (entity.isGameRunning)
        {
            yield return "GameRunning";
        }
    }

    /// <summary>
    /// Sorts the keys ordinally, so the text does not depend on the order in which they were put.
    /// Two numbers give, for example, "boot_amount=500 max_players=2".
    /// </summary>
    private static string Describe(ServerObject parameters) =>
        string.Join(" ", parameters.Keys.Order(StringComparer.Ordinal).Select(key => $"{key}={Value(parameters, key)}"));

    /// <summary>
    /// Reads each value with the getter of its stored type; a type other than Int or Bool is read
    /// as a string, so a new kind of parameter needs its own arm.
    /// </summary>
    private static object? Value(ServerObject parameters, string key) => parameters.GetValueType(key) switch
    {
        ServerDataType.Int => parameters.GetInt(key),
        ServerDataType.Bool => parameters.GetBool(key),
        _ => parameters.GetUtfString(key),
    };
}
