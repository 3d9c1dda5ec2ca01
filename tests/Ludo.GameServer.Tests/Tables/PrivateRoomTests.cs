/*
 * Drives table joins over real client connections to a running server: private rooms made and
 * entered by code, and joins the server turns down. Each test starts a server of its own, so a
 * code, a count of failed tries or a seat from one test does not reach the next. A granted join
 * shows as a room-join frame together with the client's own room being set. A refusal shows as an
 * "error" response, whose text is compared word for word and whose back_to_lobby key tells whether
 * the player must leave the table screen. Steps wait for a frame or a log line before the next
 * command is sent, which keeps their order fixed.
 */
using Ludo.Protocol.Framing;
using Ludo.Testing.Server;

namespace Ludo.GameServer.Tests.Tables;

public class PrivateRoomTests
{
    [Fact]
    public async Task A_private_room_is_created_joined_by_its_code_and_started_by_its_creator()
    {
        await using var server = await RunningServer.StartAsync(TableGame.Settings());
        await using var creator = await TableClient.SignInAsync(server, "Asha");
        await using var friend = await TableClient.SignInAsync(server, "Ravi");

        await creator.JoinPrivateAsync("123456", create: true, boot: 250);
        await creator.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && creator.Room is not null);
        // The room's name reaches clients, so it must not give away the code that lets a player
        // in.
        Assert.DoesNotContain("123456", creator.Room);
        Assert.Equal("Stop", (await creator.WaitForPhaseAsync("Stop")).GetUtfString("game-state"));

        // With only the creator seated the start is refused, and the room stays open for the
        // friend who joins next.
        await creator.SendAsync("control.start_private_game");
        Assert.Equal("Wait for a friend to join.", (await creator.WaitForResponseAsync("error")).GetUtfString("message"));

        // The friend's boot of 5 differs from the creator's 250 on purpose: the room variable read
        // below must still say 250, because a joiner does not change the stake.
        await friend.JoinPrivateAsync("123456", create: false, boot: 5);
        await friend.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && friend.Room is not null);
        Assert.Equal(creator.Room, friend.Room);
        Assert.Equal(250, friend.RoomVariables.GetInt("boot"));
        Assert.Equal(2, friend.Mine.GetInt("slot"));

        await friend.SendAsync("control.start_private_game");
        // The log line is the sign that the friend's start was handled. Without this wait the
        // creator's start could overtake it, and the count-down would prove nothing about the
        // refusal.
        await server.Logs.WaitForAsync("only the room's creator starts it");
        await creator.SendAsync("control.start_private_game");

        var countDown = await friend.WaitForPhaseAsync("CountDown");
        Assert.Equal(5, countDown.GetInt("time"));
        // The start the friend asked for changed nothing: the first phase the friend sees after its join is the creator's.
        Assert.Equal("CountDown", friend.RoomVariables.GetUtfString("gameState"));
    }

    [Fact]
    public async Task When_the_creator_leaves_before_the_start_the_room_closes_and_sends_the_others_to_the_lobby()
    {
        await using var server = await RunningServer.StartAsync(TableGame.Settings());
        await using var creator = await TableClient.SignInAsync(server, "Asha");
        await using var friend = await TableClient.SignInAsync(server, "Ravi");
        await creator.JoinPrivateAsync("123456", create: true);
        await creator.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && creator.Room is not null);
        await friend.JoinPrivateAsync("123456", create: false);
        await friend.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && friend.Room is not null);

        await creator.Client.SendAsync(FrameKind.LeaveRoom, new Protocol.ServerObject().PutUtfString(FrameKeys.Room, creator.Room!));

        // The friend did nothing here: the error is pushed to it because the creator left, and the
        // exit frame follows.
        var error = await friend.WaitForResponseAsync("error");
        Assert.Equal("The room's creator has left. Create a room or join another one.", error.GetUtfString("message"));
        Assert.True(error.GetBool("back_to_lobby"));
        // The exit must arrive before the friend asks for a new room, since a player still seated
        // is refused with "You are already at a table."
        await friend.WaitForAsync(frame => frame.Kind == FrameKind.UserExitRoom && frame.Body.GetUtfString(FrameKeys.User) == friend.UserId);
        // The code is free again, and the friend may sit elsewhere.
        await friend.JoinPrivateAsync("123456", create: true);
        await friend.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin);
    }

    /// <summary>
    /// The first row creates a code that is taken, the second joins one that no room has. The last
    /// two break the code's form, one with a letter and one with seven digits; as one joins and the
    /// other creates, both paths must check the form.
    /// </summary>
    [Theory]
    [InlineData("123456", true, "This private code is already in use.")]
    [InlineData("654321", false, "No private room has this code.")]
    [InlineData("12a456", false, "Enter valid private code!!")]
    [InlineData("1234567", true, "Enter valid private code!!")]
    public async Task A_join_by_code_that_cannot_be_met_is_refused_with_a_way_back_to_the_lobby(string code, bool create, string message)
    {
        await using var server = await RunningServer.StartAsync(TableGame.Settings());
        await using var creator = await TableClient.SignInAsync(server, "Asha");
        await creator.JoinPrivateAsync("123456", create: true);
        await creator.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && creator.Room is not null);
        await using var other = await TableClient.SignInAsync(server, "Ravi");

        await other.JoinPrivateAsync(code, create);

        var error = await other.WaitForResponseAsync("error");
        Assert.Equal(message, error.GetUtfString("message"));
        Assert.True(error.GetBool("back_to_lobby"));
        Assert.Null(other.Room);
    }

    [Fact]
    public async Task After_the_allowed_failures_even_the_right_code_is_refused_until_the_minute_is_over()
    {
        // The limit is lowered to 3 so that the loop below uses it up exactly, whatever the
        // default is.
        await using var server = await RunningServer.StartAsync(TableGame.Settings(("Tables:PrivateJoinFailuresPerMinute", "3")));
        await using var creator = await TableClient.SignInAsync(server, "Asha");
        await creator.JoinPrivateAsync("123456", create: true);
        await creator.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && creator.Room is not null);
        await using var guesser = await TableClient.SignInAsync(server, "Ravi");

        for (var guess = 0; guess < 3; guess++)
        {
            // The guesses are 000000, 000001 and 000002: well formed but unknown, so they fail at
            // the room lookup and not at the form check.
            await guesser.JoinPrivateAsync($"00000{guess}", create: false);
            Assert.Equal("No private room has this code.", (await guesser.WaitForResponseAsync("error")).GetUtfString("message"));
        }
        // The fourth try carries the right code. Its refusal shows that the limit is checked ahead
        // of the code, so a guesser learns nothing from the answer.
        await guesser.JoinPrivateAsync("123456", create: false);
        Assert.Equal("Too many tries. Wait a minute and try again.", (await guesser.WaitForResponseAsync("error")).GetUtfString("message"));

        // The limit runs on the server's clock, so moving that on by a full minute lifts it
        // without a real wait.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        await guesser.JoinPrivateAsync("123456", create: false);
        await guesser.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && guesser.Room is not null);
        Assert.Equal(creator.Room, guesser.Room);
    }

    [Fact]
    public async Task A_player_at_a_table_cannot_take_a_second_one_and_is_not_sent_back_to_the_lobby()
    {
        await using var server = await RunningServer.StartAsync(TableGame.Settings());
        await using var player = await TableClient.SignInAsync(server, "Asha");
        await player.JoinPublicAsync(100, 4);
        await player.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && player.Room is not null);

        await player.JoinPrivateAsync("123456", create: true);

        var error = await player.WaitForResponseAsync("error");
        Assert.Equal("You are already at a table.", error.GetUtfString("message"));
        // The key must be missing altogether: this player still has a valid seat, and a way back
        // to the lobby would take it from the table.
        Assert.False(error.ContainsKey("back_to_lobby"));
    }

    /// <summary>
    /// The rows fail on the fee, the size and the purse in turn. In the last, 2500 gets past the
    /// fee check and meets a new account's 1000 coins, so the message names the price.
    /// </summary>
    [Theory]
    [InlineData(150, 2, "This entry fee is not offered.")]
    [InlineData(100, 3, "This table size is not offered.")]
    [InlineData(2500, 2, "You need 2500 coins to play at this table.")]
    public async Task A_public_join_the_server_does_not_offer_or_the_player_cannot_pay_is_refused(int boot, int players, string message)
    {
        await using var server = await RunningServer.StartAsync(TableGame.Settings());
        await using var player = await TableClient.SignInAsync(server, "Asha");

        await player.JoinPublicAsync(boot, players);

        var error = await player.WaitForResponseAsync("error");
        Assert.Equal(message, error.GetUtfString("message"));
        Assert.True(error.GetBool("back_to_lobby"));
    }
}
