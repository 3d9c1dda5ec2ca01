/*
 * Sends commands that the game must turn down, from seated players and from a stranger, and checks
 * that the table's state is untouched. A refusal is seen in the server's log, and waiting for that
 * line also makes sure the command was handled. Both tests then finish through one helper, which
 * plays the step that is due and requires its update to be the first change the observer gets.
 */
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Testing.Server;

namespace Ludo.GameServer.Tests.Tables;

public class RefusedCommandTests
{
    /// <summary>
    /// The sender text is read by the test: its ending asks for a roll first, its start picks the
    /// player. A token of -1 sends no parameters. After a roll the reason may depend on the die, so
    /// the last two rows accept any that contains "Not".
    /// </summary>
    [Theory]
    [InlineData("roll out of turn", "not the turn holder", "control.roll_dice", -1, "NotYourTurn")]
    [InlineData("move before rolling", "turn holder", "control.move_token", 0, "NotTimeToMove")]
    [InlineData("move of another's token", "not the turn holder", "control.move_token", 0, "NotYourTurn")]
    [InlineData("second roll", "turn holder after a roll", "control.roll_dice", -1, "Not")]
    [InlineData("move of a token not offered", "turn holder after a roll", "control.move_token", 7, "Not")]
    public async Task A_command_the_rules_do_not_allow_is_refused_logged_and_changes_nothing(string what, string sender, string command, int token, string logged)
    {
        _ = what;
        await using var server = await RunningServer.StartAsync(TableGame.Settings());
        await using var game = await TableGame.SeatAsync(server, 2);
        await game.CountDownAsync();
        var holder = game.Due()!;
        var other = game.Players.Single(player => player != holder);
        if (sender.EndsWith("after a roll", StringComparison.Ordinal))
        {
            await holder.RollAsync();
            // The observer takes in the roll's own update here; left waiting, it could be mistaken
            // for a change made by the refused command.
            await game.Observer.WaitForUserUpdateAsync(holder.UserId, "diceRoll");
            await game.WaitForDueAsync();
        }
        // "not the turn holder" picks the other player, while "turn holder after a roll" picks the
        // one who held the turn before the roll, even if it has since passed on.
        var actor = sender.StartsWith("not", StringComparison.Ordinal) ? other : holder;
        var parameters = token >= 0 ? new ServerObject().PutInt("token_number", token) : null;

        await actor.SendAsync(command, parameters);

        var line = await server.Logs.WaitForAsync($"refused to let user {actor.UserId}");
        Assert.Contains(logged, line);
        await AssertNextChangeIsTheDueStepAsync(game);
    }

    [Fact]
    public async Task A_player_who_is_not_seated_at_the_table_cannot_command_it()
    {
        await using var server = await RunningServer.StartAsync(TableGame.Settings());
        await using var game = await TableGame.SeatAsync(server, 2);
        await game.CountDownAsync();
        await using var stranger = await TableClient.SignInAsync(server, "Stranger");

        await stranger.SendAsync("control.roll_dice", room: game.Observer.Room);
        // The emoji goes out after the roll, so its log line is the later of the two to wait for.
        // Had it got through, the helper below would meet its response first and fail.
        await stranger.SendAsync("control.send_emoji", new ServerObject().PutBool("isTextEmoji", false).PutInt("emojiId", 1), game.Observer.Room);

        await server.Logs.WaitForAsync($"User {stranger.UserId} sent control.send_emoji to room {game.Observer.Room}, which it has not joined");
        await AssertNextChangeIsTheDueStepAsync(game);
    }

    /// <summary>Plays the step that is due and checks that the first change anyone sees is that step's, so nothing came before it.</summary>
    private static async Task AssertNextChangeIsTheDueStepAsync(TableGame game)
    {
        var due = game.Due()!;
        var rolling = game.Observer.VariablesOf(due.UserId).GetBool("enableRoll");
        if (rolling)
        {
            await due.RollAsync();
        }
        else
        {
            await due.MoveAsync(game.Hinted(due.UserId)[0]);
        }
        // The filter is wider than the expected update on purpose: a room change or an emoji that
        // slipped in earlier is caught here and fails the checks below.
        var change = await game.Observer.WaitForAsync(frame => frame.Kind is FrameKind.UserVariablesUpdate or FrameKind.RoomVariablesUpdate
            || TableClient.IsResponse(frame, "send_emoji"));
        Assert.Equal(FrameKind.UserVariablesUpdate, change.Kind);
        Assert.Equal(due.UserId, change.Body.GetUtfString(FrameKeys.User));
        Assert.True(change.Body.GetServerObject(FrameKeys.Variables)!.ContainsKey(rolling ? "diceRoll" : "lastTokenNumber"));
    }
}
