/*
 * Follows players who stop playing, leave, log out or lose their connection at a two-player table,
 * and checks who gets the pot and who may come back. Each test starts a server, seats the players
 * through TableGame, and acts through one client while reading the effects through another. Time
 * moves only when a test advances the server's clock, so it must first wait until the server has
 * reached the state that the timer belongs to. Coin checks use a start of 1000 and a boot of 100.
 * The last test covers the limits on table chat.
 */
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Testing;
using Ludo.Testing.Server;

namespace Ludo.GameServer.Tests.Tables;

public class LeavingAndRejoinTests
{
    [Fact]
    public async Task A_player_who_stops_playing_times_out_each_turn_is_removed_at_the_limit_and_the_other_takes_the_pot()
    {
        await using var server = await RunningServer.StartAsync(TableGame.Settings());
        await using var game = await TableGame.SeatAsync(server, 2);
        await game.CountDownAsync();
        var before = await game.Pots.TotalsAsync();
        // The player whose turn comes first is made the idle one, so the first advance of the
        // clock runs out that player's turn.
        var idle = game.Due()!;
        var active = game.Players.Single(player => player != idle);

        for (var missed = 1; missed <= 3; missed++)
        {
            server.Clock.Advance(TimeSpan.FromSeconds(15));
            Assert.Equal(missed, (await game.Observer.WaitForUserUpdateAsync(idle.UserId, "timeouts")).GetInt("timeouts"));
            // After the third miss the player is removed and the hand ends, so there is no further
            // turn to wait for.
            if (missed < 3)
            {
                // The active player's turn: it plays until the turn comes back to the idle one.
                while (await game.WaitForDueAsync() is var due && due == active)
                {
                    await PlayStepAsync(game, active);
                }
            }
        }

        Assert.True((await idle.WaitForUserUpdateAsync(idle.UserId, "timeout")).GetBool("timeout"));
        var exit = await idle.WaitForAsync(frame => frame.Kind == FrameKind.UserExitRoom);
        Assert.Equal(idle.UserId, exit.Body.GetUtfString(FrameKeys.User));
        Assert.Equal(idle.UserId, (await active.WaitForResponseAsync("user_left")).GetUtfString("username"));
        await active.WaitForPhaseAsync("Result");
        Assert.True(active.Mine.GetBool("winner"));
        // 1000 - 100 for the boot + 200 for the pot of two.
        Assert.Equal(1100, active.Mine.GetInt("chips"));
        // The totals were taken with the boots already in the pot, so the payout moves coins
        // without changing them.
        Assert.Equal(before, await game.Pots.TotalsAsync());
    }

    [Fact]
    public async Task A_player_who_leaves_a_running_hand_forfeits_and_the_last_one_left_wins()
    {
        await using var server = await RunningServer.StartAsync(TableGame.Settings());
        await using var game = await TableGame.SeatAsync(server, 2);
        await game.CountDownAsync();
        var leaver = game.Players[1];
        var stayer = game.Players[0];

        await leaver.Client.SendAsync(FrameKind.LeaveRoom, new ServerObject().PutUtfString(FrameKeys.Room, leaver.Room!));

        // Leaving by choice is announced as "user_leaved", while removal for missed turns is
        // announced as "user_left".
        Assert.Equal(leaver.UserId, (await stayer.WaitForResponseAsync("user_leaved")).GetUtfString("username"));
        await stayer.WaitForPhaseAsync("Result");
        Assert.Equal(1100, stayer.Mine.GetInt("chips"));
        // After the result is shown the table closes and takes its last player out.
        server.Clock.Advance(TimeSpan.FromSeconds(10));
        await stayer.WaitForAsync(frame => frame.Kind == FrameKind.UserExitRoom && frame.Body.GetUtfString(FrameKeys.User) == stayer.UserId);
        // Joining another table works only if the closed one has let go of the player.
        await stayer.JoinPublicAsync(100, 2);
        await stayer.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin);
    }

    [Fact]
    public async Task A_player_who_logs_out_during_a_hand_leaves_the_table_and_is_not_put_back_at_the_next_sign_in()
    {
        await using var server = await RunningServer.StartAsync(TableGame.Settings());
        await using var game = await TableGame.SeatAsync(server, 2);
        await game.CountDownAsync();
        var leaver = game.Players[1];
        var stayer = game.Players[0];

        await leaver.Client.SendAsync(FrameKind.Logout, new ServerObject());

        Assert.Equal(leaver.UserId, (await stayer.WaitForResponseAsync("user_leaved")).GetUtfString("username"));
        await stayer.WaitForPhaseAsync("Result");
        Assert.Equal(1100, stayer.Mine.GetInt("chips"));
        await using var back = await server.ConnectAsync();
        await back.LoginAsync(leaver.IdToken);
        // The hand was forfeited by logging out, so the same account signs in without being put
        // back.
        Assert.False((await back.WaitForResponseAsync("room_joined")).GetBool("rejoined"));
    }

    [Fact]
    public async Task A_dropped_player_whose_session_ended_signs_in_again_is_put_back_at_the_table_and_plays_on()
    {
        await using var server = await RunningServer.StartAsync(TableGame.Settings(("GameServer:ReconnectGrace", "00:00:05")));
        await using var game = await TableGame.SeatAsync(server, 2);
        await game.CountDownAsync();
        var before = await game.Pots.TotalsAsync();
        var dropped = game.Players[1];
        var room = dropped.Room!;
        var session = server.Zone.FindSession(dropped.UserId)!;
        dropped.Client.Cut();
        // The clock may move only once the grace timer exists; advanced earlier, it would not
        // count towards the five seconds and the session would not end.
        await Eventually.TrueAsync(() => session.Connection is null && session.GraceTimer is not null, "the server to start the grace period");
        server.Clock.Advance(TimeSpan.FromSeconds(5));
        await Eventually.TrueAsync(() => server.Zone.FindSession(dropped.UserId) is null, "the session to end");

        // The client is built by hand around the old identity and token, because the player signs
        // in on a new connection without signing up again.
        var back = new TableClient(await server.ConnectAsync(), new Auth.SignInResponse(dropped.UserId, "Player1", dropped.IdToken, "", 0));
        await back.Client.LoginAsync(dropped.IdToken);

        Assert.True((await back.WaitForResponseAsync("room_joined")).GetBool("rejoined"));
        // Waits for the client's own Room to be set as well as for the frame, since the checks
        // below read the room through it.
        await back.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && back.Room is not null);
        Assert.Equal(room, back.Room);
        Assert.Equal("Running", back.RoomVariables.GetUtfString("gameState"));
        Assert.Equal(2, back.Mine.GetInt("slot"));
        // 1000 less the boot of 100: coming back neither refunds the boot nor takes it twice.
        Assert.Equal(900, back.Mine.GetInt("chips"));
        // The new client must replace the cut one, or the rest of the hand would be played through
        // a dead connection.
        game.Players[1] = back;
        var result = await game.PlayToResultAsync();
        Assert.True(result.GetBool("game_over"));
        Assert.Equal(before, await game.Pots.TotalsAsync());
    }

    [Fact]
    public async Task Chat_is_relayed_to_the_table_within_its_limits()
    {
        await using var server = await RunningServer.StartAsync(TableGame.Settings());
        await using var game = await TableGame.SeatAsync(server, 2);
        var sender = game.Players[1];
        var emoji = new ServerObject().PutBool("isTextEmoji", false).PutInt("emojiId", 5);

        // Two messages outside the limits come first: emoji 32 and a text of 41 characters.
        // Neither may reach the table, so the first one the observer sees is "Well played!".
        await sender.SendAsync("control.send_emoji", new ServerObject().PutBool("isTextEmoji", false).PutInt("emojiId", 32));
        await sender.SendAsync("control.send_emoji", new ServerObject().PutBool("isTextEmoji", true).PutUtfString("text", new string('a', 41)));
        await sender.SendAsync("control.send_emoji", new ServerObject().PutBool("isTextEmoji", true).PutUtfString("text", "Well played!"));
        for (var i = 0; i < 3; i++)
        {
            // Each send gets its own copy, so the messages do not share one object.
            await sender.SendAsync("control.send_emoji", emoji.DeepCopy());
        }

        var first = await game.Observer.WaitForResponseAsync("send_emoji");
        Assert.Equal(sender.UserId, first.GetUtfString("username"));
        Assert.Equal("Well played!", first.GetServerObject("data")!.GetUtfString("text"));
        Assert.Equal(5, (await game.Observer.WaitForResponseAsync("send_emoji")).GetServerObject("data")!.GetInt("emojiId"));
        Assert.Equal(5, (await game.Observer.WaitForResponseAsync("send_emoji")).GetServerObject("data")!.GetInt("emojiId"));
        // Waiting for this line makes sure the third emoji was refused before the clock moves;
        // otherwise it could be handled after the advance and be let through.
        await server.Logs.WaitForAsync("too many messages");
        // Six messages were sent and three relayed. The other three are the bad emoji, the long
        // text and the last emoji, which came too soon.
        Assert.Equal(3, server.Logs.Lines.Count(line => line.Contains("chat", StringComparison.Ordinal) && line.Contains("refused", StringComparison.Ordinal)));

        server.Clock.Advance(TimeSpan.FromSeconds(5));
        await sender.SendAsync("control.send_emoji", new ServerObject().PutBool("isTextEmoji", false).PutInt("emojiId", 9));
        Assert.Equal(9, (await game.Observer.WaitForResponseAsync("send_emoji")).GetServerObject("data")!.GetInt("emojiId"));
    }

    /// <summary>
    /// Does one roll or one move, as the table currently allows, and returns only when the observer
    /// has seen its effect. Without that wait the caller could read the old turn state and act
    /// twice. A turn can need several steps, so callers repeat it until the turn passes.
    /// </summary>
    private static async Task PlayStepAsync(TableGame game, TableClient player)
    {
        if (game.Observer.VariablesOf(player.UserId).GetBool("enableRoll"))
        {
            await player.RollAsync();
            await game.Observer.WaitForUserUpdateAsync(player.UserId, "diceRoll");
        }
        else
        {
            await player.MoveAsync(game.Hinted(player.UserId)[0]);
            await game.Observer.WaitForUserUpdateAsync(player.UserId, "lastTokenNumber");
        }
    }
}
