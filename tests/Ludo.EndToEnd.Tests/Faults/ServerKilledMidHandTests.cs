using Ludo.GameServer.Auth;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Testing.Server;
using Platform.Network;

namespace Ludo.EndToEnd.Tests.Faults;

/// <summary>
/// The server program killed with SIGKILL while a hand is on, at several points of the hand, then started again
/// on the same files: the hand is either paid out or refunded exactly, no coin is lost or made, and the players,
/// one of them through the game's own client library, come back and stand in the lobby with their coins.
/// </summary>
public sealed class ServerKilledMidHandTests
{
    private const int Boot = 100;
    private const int Welcome = 1000;

    private static readonly TcpClientSettings s_patientRetries = new()
    {
        FirstRetryDelay = TimeSpan.FromMilliseconds(50),
        MaxRetryDelay = TimeSpan.FromMilliseconds(500),
        RetryAttempts = 400,
        ReconnectGrace = TimeSpan.FromSeconds(60),
    };

    public enum KillPoint
    {
        CountDown,
        BootCollection,
        MidTurn,
        Result,
    }

    [Theory]
    [InlineData(KillPoint.CountDown)]
    [InlineData(KillPoint.BootCollection)]
    [InlineData(KillPoint.MidTurn)]
    [InlineData(KillPoint.Result)]
    public async Task A_hand_killed_at_any_point_is_paid_out_or_refunded_exactly_and_the_players_come_back_to_the_lobby(KillPoint point)
    {
        await using var server = await ChildProcessServer.StartAsync(new Dictionary<string, string>
        {
            ["Tables:CountDown"] = "00:00:02",
            ["GameServer:ReconnectGrace"] = "00:01:00",
        });
        await using var observer = await server.LoginPlayerAsync("Asha");
        var ravi = await server.SignUpGuestAsync("Ravi");
        using var library = new GameLoop(s_patientRetries);
        await library.LogInAsync(server.GamePort, ravi.IdToken);
        var before = await server.TotalsAsync();
        Assert.Equal(before.Created, before.InPlay);

        await observer.JoinPublicAsync(Boot, 2);
        await observer.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && observer.Room is not null);
        library.Client.SendExtensionRequest("req::join::ludo", new ServerObject().PutInt("boot_amount", Boot).PutInt("max_players", 2));
        await library.WaitForAsync(e => e.Type == ServerEventType.RoomJoin && e.Room?.Name == observer.Room, "the library's seat at the table");
        var asha = observer.Account;
        var hand = new PlayedHand(observer, ravi, library);
        var paidOut = await hand.PlayToAsync(point);

        await server.KillAsync();
        var killed = await server.TotalsAsync();
        Assert.Equal(before.InPlay, killed.InPlay);
        Assert.Equal(before.Created, killed.Created);
        var openAtKill = await server.OpenPotsAsync();
        var retry = await library.WaitForAsync(ServerEventType.ConnectionRetry);

        await server.RestartAsync();
        foreach (var pot in openAtKill)
        {
            await server.WaitForLineAsync($"Refunded hand {pot.HandId} of {pot.TableName}");
        }
        var lost = await library.WaitForAsync(e => e.Type == ServerEventType.ConnectionLost && library.IndexOf(e) > library.IndexOf(retry), "the library's verdict on its session");
        Assert.Equal("The session has ended; log in again.", lost.Reason);
        Assert.Empty(await server.OpenPotsAsync());
        var after = await server.TotalsAsync();
        Assert.Equal(before.InPlay, after.InPlay);
        Assert.Equal(before.Created, after.Created);

        // Both log in again, as the game does after its session ended, and stand in the lobby with what the hand left them.
        var expected = ExpectedCoins(paidOut, asha.UserId);
        await using var back = new TableClient(await server.ConnectAsync(), asha);
        await back.Client.LoginAsync(asha.IdToken);
        Assert.False((await back.WaitForResponseAsync("room_joined")).GetBool("rejoined"));
        await back.SendAsync("control.chips", room: "The Lobby");
        Assert.Equal(expected.Asha, (await back.WaitForResponseAsync("chips")).GetInt("chips"));
        await library.LogInAsync(server.GamePort, ravi.IdToken);
        Assert.Equal("The Lobby", library.Client.LastJoinedRoom?.Name);
        library.Client.SendExtensionRequest("control.chips", new ServerObject().PutUtfString("token", ravi.IdToken), library.Client.LastJoinedRoom);
        Assert.Equal(expected.Ravi, (await library.WaitForResponseAsync("chips")).Parameters!.GetInt("chips"));
        Assert.Equal("ok", server.IntegrityCheck());
    }

    /// <summary>What each player holds after the hand: as before when it was refunded (or never collected), the pot to the winner when paid out.</summary>
    private static (int Asha, int Ravi) ExpectedCoins(string? winner, string ashaId) => winner switch
    {
        null => (Welcome, Welcome),
        _ when winner == ashaId => (Welcome + Boot, Welcome - Boot),
        _ => (Welcome - Boot, Welcome + Boot),
    };

    /// <summary>The hand as its two players play it, the observer over the bare protocol and the other through the game's client library, up to the kill.</summary>
    private sealed class PlayedHand(TableClient observer, SignInResponse other, GameLoop library)
    {
        private const int StepsBeforeKill = 6;

        private readonly HandDriver _driver = new(
            observer,
            [observer.UserId, other.UserId],
            (userId, command, parameters) =>
            {
                if (userId == observer.UserId)
                {
                    return observer.SendAsync(command, parameters);
                }
                library.Client.SendExtensionRequest(command, parameters.PutUtfString("token", other.IdToken), library.Client.LastJoinedRoom);
                return Task.CompletedTask;
            },
            () => library.Frame());

        /// <returns>The winner when the hand reached a paid-out result before the kill; null otherwise.</returns>
        public async Task<string?> PlayToAsync(KillPoint point)
        {
            switch (point)
            {
                case KillPoint.CountDown:
                    await observer.WaitForPhaseAsync("CountDown");
                    return null;
                case KillPoint.BootCollection:
                    // Killed as soon as the table says it is taking the boot: before, during or just after the store's commit.
                    await observer.WaitForAsync(_ => observer.RoomVariables.GetUtfString("gameState") == "CollectBootAmount");
                    return null;
            }
            await observer.WaitForPhaseAsync("Running");
            await _driver.PlayStepsAsync(StepsBeforeKill);
            if (point == KillPoint.MidTurn)
            {
                return null;
            }
            // The other player walks out: the one left wins the pot at once, and the kill comes right on the result.
            library.Client.LeaveRoom(library.Client.LastJoinedRoom!);
            library.Frame();
            await observer.WaitForPhaseAsync("Result");
            return _driver.Winner();
        }
    }
}
