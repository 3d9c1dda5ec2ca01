/*
 * Checks how command entities drive an offline table: the rules act on those that have a meaning,
 * and a frame destroys them either way. Tests set up the game mode in GameData, open the table,
 * then issue a command through the table helper or the network entity service. They read the
 * outcome from the seats' components, the command group and the captured log. The shared contexts
 * are static state, so the collection keeps these tests from running in parallel with others that
 * use them.
 */
using Common;
using Ludo.Protocol;
using Ludo.Testing;
using Microsoft.Extensions.Logging;
using Platform.Logging;

namespace Ludo.Client.Tests.Offline;

[Collection(SharedContextsCollection.Name)]
public sealed class OfflineCommandTests : IDisposable
{
    private readonly OfflineTableSystems _table = new();

    public void Dispose() => _table.Dispose();

    /// <summary>
    /// Asks the group afresh on every read, so an empty result means that the entities are gone at
    /// that moment.
    /// </summary>
    private NetworkEntity[] Commands => _table.Contexts.network.GetGroup(NetworkMatcher.Command).GetEntities();

    [Fact]
    public void A_roll_and_a_move_of_the_turn_holder_reach_the_rules_and_their_entities_are_destroyed()
    {
        GameData.PassAndPlay(2, ["A", "B"]);
        _table.Open();
        var a = _table.Seat(0);

        _table.Roll(6);

        Assert.Equal([6], a.previousDiceNumbers.Present().Value);
        Assert.Equal((6, true, false), (a.ludoLastDiceNumber.Present().Value, a.isRollDice, a.isEnableRoll));
        // With a 6 each token may leave home, so all four are hinted with position 1 as their
        // target.
        Assert.All(a.ludoTokens.Present().Value, t => Assert.Equal((true, 1), (t.hint, t.hintData!.position)));
        Assert.Empty(Commands);

        _table.Tap(2);

        Assert.Same(a, _table.TurnHolder);
        // The 6 earns another roll: A keeps the turn, its turn count goes to 1 and rolling is
        // enabled again.
        Assert.Equal((1, true, false), (a.playerTurnCount.Present().value, a.isEnableRoll, a.isRollDice));
        // Token 2 was tapped, so only the third flag is set, and the hints are cleared from all
        // four.
        Assert.Equal([false, false, true, false], a.ludoTokens.Present().Value.Select(t => t.move));
        Assert.All(a.ludoTokens.Present().Value, t => Assert.Null(t.hintData));
        Assert.Empty(Commands);
    }

    [Fact]
    public void A_roll_that_moves_nothing_passes_the_turn_to_the_next_seat()
    {
        GameData.PassAndPlay(2, ["A", "B"]);
        _table.Open();

        // With every token still at home a 4 moves none of them, so the turn passes without a tap.
        _table.Roll(4);

        Assert.Same(_table.Seat(1), _table.TurnHolder);
        Assert.Equal((true, 1), (_table.Seat(1).isEnableRoll, _table.Seat(1).playerTurnCount.Present().value));
    }

    [Theory]
    [InlineData(CommandType.SendEmoji)]
    [InlineData(CommandType.StartPrivateGame)]
    [InlineData(CommandType.Chips)]
    public void A_command_without_meaning_offline_is_dropped_and_destroyed_without_touching_the_game(CommandType command)
    {
        GameData.PlayWithRobot(2);
        _table.Open();
        var user = _table.Seat(0);
        // Capture starts once the table is open, so lines logged during the set-up do not count.
        using var log = Log.BeginCapture();

        NetworkEntityService.Singleton.CreateObjectMessageEntity(command, new ServerObject().PutBool("isTextEmoji", true).PutUtfString("text", "Hi"));
        _table.Frame();

        Assert.Empty(Commands);
        Assert.Same(user, _table.TurnHolder);
        // These are the values of an opening turn that nobody has played: may roll, has not
        // rolled, turn count 0.
        Assert.Equal((true, false, 0), (user.isEnableRoll, user.isRollDice, user.playerTurnCount.Present().value));
        Assert.Empty(user.previousDiceNumbers.Present().Value);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_move_without_an_int_token_number_is_dropped_with_a_warning(bool asText)
    {
        GameData.PassAndPlay(2, ["A", "B"]);
        _table.Open();
        _table.Roll(6);
        // One case sends the number as text and the other sends no number at all; neither yields
        // an int.
        var message = asText ? new ServerObject().PutUtfString("token_number", "2") : new ServerObject();
        using var log = Log.BeginCapture();

        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.MoveToken, message);
        _table.Frame();

        Assert.Empty(Commands);
        // The hints survive the dropped command, so the player can still make the move.
        Assert.All(_table.Seat(0).ludoTokens.Present().Value, t => Assert.True(t.hint));
        Assert.Single(log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_late_tap_during_a_robot_turn_does_not_roll_for_the_robot()
    {
        GameData.PlayWithRobot(2);
        _table.Open();
        // A 2 moves nothing from home, which hands the turn to the robot.
        _table.Roll(2);
        var robot = _table.Seat(1);
        Assert.Same(robot, _table.TurnHolder);

        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.RollDice);
        _table.Frame();

        // No dice number is recorded and rolling stays enabled, so the robot's own roll is still
        // to come.
        Assert.Empty(robot.previousDiceNumbers.Present().Value);
        Assert.True(robot.isEnableRoll);
        Assert.Empty(Commands);
    }

    [Fact]
    public void Offline_commands_carry_neither_room_name_nor_token_even_when_a_room_is_named()
    {
        GameData.PlayWithRobot(2);
        _table.Open();
        var caller = new ServerObject().PutInt("coins", 50);

        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.WatchRewardedAd, caller, "The Lobby");
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.RollDice, null, "The Lobby");

        // No frame is run after the commands are made, since a frame would consume them before
        // they could be read.
        var entities = Commands;
        Assert.Equal(2, entities.Length);
        Assert.All(entities, e => Assert.False(e.hasRoomName));
        Assert.All(entities, e => Assert.False(e.objectMessage.Present().value.ContainsKey("token")));
        // The caller's own message object is carried as it is, while a null message becomes an
        // empty one.
        Assert.Same(caller, entities[0].objectMessage.Present().value);
        Assert.Equal(0, entities[1].objectMessage.Present().value.Size);
    }
}
