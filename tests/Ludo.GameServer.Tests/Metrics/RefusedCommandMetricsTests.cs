/*
 * Sends commands the server must refuse and checks the reason each is counted under. The theory
 * needs a hand in play, so that there is a turn to violate; the rate test needs only one logged-in
 * guest. Counting happens on the server after the send returns, so both poll through
 * RecordedMetrics.WaitForAsync.
 */
using Ludo.Protocol;
using Ludo.Testing.Server;

namespace Ludo.GameServer.Tests.Metrics;

public class RefusedCommandMetricsTests
{
    [Theory]
    [InlineData("a roll out of turn", "not_your_turn")]
    [InlineData("a move before rolling", "not_time_to_move")]
    [InlineData("a command no handler knows", "unknown_command")]
    [InlineData("a command to a room the player is not in", "room_not_joined")]
    [InlineData("a table command with another player's token", "sign_in_ended")]
    [InlineData("a chat that is neither emoji nor text", "chat_not_relayed")]
    public async Task A_refused_command_is_counted_once_under_its_reason(string refused, string reason)
    {
        await using var server = await RunningServer.StartAsync(TableGame.Settings());
        using var metrics = new RecordedMetrics(server.App.Services);
        await using var game = await TableGame.SeatAsync(server, 2);
        await game.CountDownAsync();
        var holder = game.Due()!;
        var other = game.Players.Single(player => player != holder);

        // The chat row has no arm of its own and falls to the default, so a new row without an arm
        // would send an empty chat.
        await (refused switch
        {
            "a roll out of turn" => other.RollAsync(),
            "a move before rolling" => holder.MoveAsync(0),
            "a command no handler knows" => holder.SendAsync("control.no_such_command"),
            "a command to a room the player is not in" => holder.SendAsync("control.roll_dice", room: "table-999"),
            "a table command with another player's token" => holder.Client.RequestAsync("control.roll_dice", new ServerObject().PutUtfString("token", other.IdToken), holder.Room),
            _ => holder.SendAsync("control.send_emoji", new ServerObject()),
        });

        await RecordedMetrics.WaitForAsync(1, () => metrics.Sum("ludo.commands.refused", $"reason={reason}"));
        // The total over all labels shows that the command was not counted under a second reason
        // as well.
        Assert.Equal(1, metrics.Total("ludo.commands.refused"));
    }

    [Fact]
    public async Task A_connection_past_the_message_rate_is_counted_as_rate_limited()
    {
        await using var server = await RunningServer.StartAsync(new Dictionary<string, string?> { ["GameServer:MessagesPerSecond"] = "3" });
        using var metrics = new RecordedMetrics(server.App.Services);
        var (client, _) = await server.LoginGuestAsync();
        await using (client)
        {
            // Five commands against a limit of three a second take the connection over it.
            for (var i = 0; i < 5; i++)
            {
                await client.RequestAsync("control.no_such_command", new ServerObject());
            }
            // Waiting inside the block makes sure the server closes the connection, before the
            // client's own disposal could.
            await client.WaitForCloseAsync();
        }

        // No total is checked here: commands let through before the limit are refused as unknown
        // and counted under that reason.
        await RecordedMetrics.WaitForAsync(1, () => metrics.Sum("ludo.commands.refused", "reason=rate_limited"));
    }
}
