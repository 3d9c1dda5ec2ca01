/*
 * Checks where ObjectMessageSendSystem sends the command entities of the network context, and what
 * becomes of those it cannot send. The constructor stores the in-memory client as the context's
 * connection and chains the send system with DestroySystem, so one Execute both sends and cleans
 * up. Tests queue entities through Command, run the chain and read the client's Requests and the
 * captured log; the test without a connection uses contexts of its own and runs the send system
 * alone.
 */
using Common;
using Ludo.Protocol;
using Microsoft.Extensions.Logging;
using Platform.Entities;
using Platform.Logging;
using Sources.Systems.Common.Network;

namespace Ludo.Client.Tests.Server;

public sealed class ObjectMessageSendSystemTests
{
    private readonly Contexts _contexts = new();
    private readonly InMemoryGameServerClient _client = new();
    private readonly Feature _systems = new();

    public ObjectMessageSendSystemTests()
    {
        _contexts.network.SetConnection(_client);
        _systems.Add(new ObjectMessageSendSystem(_contexts));
        // Comes after the send system, which marks the entities it has handled; in this order they
        // are gone by the end of the same Execute.
        _systems.Add(new DestroySystem(_contexts));
    }

    private NetworkEntity Command(CommandType command, ServerObject message, string? roomName = null)
    {
        var entity = _contexts.network.CreateEntity();
        entity.AddCommand(command);
        entity.AddObjectMessage(message);
        // The component is left off, not set to null, since its absence is what sends a command to
        // the room joined last.
        if (roomName is not null)
        {
            entity.AddRoomName(roomName);
        }
        return entity;
    }

    [Fact]
    public void A_command_goes_to_the_room_it_names_or_else_to_the_room_joined_last()
    {
        var lobby = _client.Join(_client.AddRoom("The Lobby"));
        // Joined second, so this is the room for the command that names none.
        var table = _client.Join(_client.AddRoom("Ludo_17"));
        var coins = new ServerObject().PutInt("coins", 50).PutUtfString("token", "t");
        var roll = new ServerObject().PutUtfString("token", "t");
        Command(CommandType.WatchRewardedAd, coins, "The Lobby");
        Command(CommandType.RollDice, roll);
        using var log = Log.BeginCapture();

        _systems.Execute();

        Assert.Equal(
            [new("control.watch_rewarded_ad", coins, lobby), new("control.roll_dice", roll, table)],
            _client.Requests);
        Assert.Equal(
            ["Extension Request: control.watch_rewarded_ad to Room: The Lobby", "Extension Request: control.roll_dice to Room: Ludo_17"],
            log.At(LogLevel.Information).Select(l => l.Message));
        // The one entity left is the one that holds the connection, so both commands have been
        // destroyed.
        Assert.Equal(0, _contexts.network.count - 1);
    }

    /// <summary>
    /// The rows are a room the client does not know, a room it knows but has not joined, and no
    /// name while no room is joined. In the first two the lobby is joined, which shows that a named
    /// room is not swapped for the one joined last.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", true)]
    [InlineData("Ludo_3", true)]
    [InlineData(null, false)]
    public void A_command_with_nowhere_to_go_is_dropped_with_one_error_line_and_destroyed(string? roomName, bool lobbyJoined)
    {
        _client.AddRoom("Ludo_3");
        if (lobbyJoined)
        {
            _client.Join(_client.AddRoom("The Lobby"));
        }
        var entity = Command(CommandType.MoveToken, new ServerObject().PutInt("token_number", 1), roomName);
        using var log = Log.BeginCapture();

        _systems.Execute();

        Assert.Empty(_client.Requests);
        Assert.Equal(["Fail to send extension request.."], log.Lines.Select(l => l.Message));
        Assert.Equal(LogLevel.Error, log.Lines[0].Level);
        Assert.False(entity.isEnabled);
    }

    [Fact]
    public void Without_a_connection_commands_are_dropped_the_same_way()
    {
        var contexts = new Contexts();
        var system = new ObjectMessageSendSystem(contexts);
        var entity = contexts.network.CreateEntity();
        entity.AddCommand(CommandType.JoinLobby);
        entity.AddObjectMessage(new ServerObject());
        using var log = Log.BeginCapture();

        system.Execute();

        // DestroySystem does not run here, so the entity still exists and its mark can be read.
        Assert.True(entity.isDestroy);
        Assert.Single(log.At(LogLevel.Error));
    }

    [Fact]
    public void A_command_value_outside_the_catalogue_is_dropped()
    {
        _client.Join(_client.AddRoom("The Lobby"));
        // A cast lets an enum hold a number without a member. The lobby is joined, so a missing
        // room cannot be the reason for the drop.
        var entity = Command((CommandType)99, new ServerObject());
        using var log = Log.BeginCapture();

        _systems.Execute();

        Assert.Empty(_client.Requests);
        Assert.Single(log.At(LogLevel.Error));
        Assert.False(entity.isEnabled);
    }
}
