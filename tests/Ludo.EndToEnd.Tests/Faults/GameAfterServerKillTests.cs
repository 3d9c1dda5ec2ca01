/*
 * Two players share one table for two: a bare protocol client, whose moves a HandDriver plays on a
 * background task, and the headless game, which the test advances through PlayUntil. The client
 * sits down first, so the game's sign-in fills the table and starts the hand. Totals are read in
 * mid-hand, then the server is killed and restarted, and the game must reach the lobby without
 * further input from the test.
 */
using Common;
using Lobby;
using Ludo.EndToEnd.Tests.Table;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Testing.Server;

namespace Ludo.EndToEnd.Tests.Faults;

/// <summary>
/// The real game, headless, at an online table when the server program is killed with SIGKILL and started again:
/// it tries to resume, is told its session ended, signs in again on its kept session and lands in the lobby, with
/// the hand's entry fee back.
/// </summary>
[Collection(SignInJourneyTests.Name)]
public sealed class GameAfterServerKillTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-killed-").FullName;

    public void Dispose()
    {
        // Undoes the test's PlayOnline(2, 100), which is static state that would outlive this
        // instance.
        GameData.PlayOnline(0, 0);
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task A_game_at_a_table_whose_server_is_killed_comes_back_to_the_lobby_with_its_fee_refunded()
    {
        await using var server = await ChildProcessServer.StartAsync(new Dictionary<string, string> { ["Tables:CountDown"] = "00:00:01" });
        await using var seat = await server.LoginPlayerAsync("Seat1");
        await seat.JoinPublicAsync(100, 2);
        await seat.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && seat.Room is not null);
        await seat.Client.SendAsync(FrameKind.SetUserVariables, new ServerObject()
            .PutServerObject(FrameKeys.Variables, new ServerObject().PutUtfString("characterName", "Boy")));
        // Only the seat's id is listed, so on the game's turn the driver finds nobody due and just
        // reads frames.
        var playing = Task.Run(() => new HandDriver(seat, [seat.UserId], (_, command, parameters) => seat.SendAsync(command, parameters), think: TimeSpan.FromMilliseconds(20))
            .PlayToResultAsync(mostSteps: 5_000));
        GameData.PlayOnline(2, 100);
        LoginConnectionService.Singleton.SceneAfterNextSignIn = SceneNames.Ludo;
        using var game = HeadlessGame.Start(new SessionFile(Path.Combine(_folder, SessionFile.FileName)), server.Http, server.GamePort);
        game.SignInAsGuest("Asha");
        game.PlayUntil(() => game.Scene == SceneNames.Ludo && game.Me is { hasLudoPlayerView: true }, "a seat at the table");
        var userId = game.UserId!;
        game.PlayUntil(
            () => game.Table.hasRoroZezuvRefs && game.Table.roroZezuvRefs.value.diceRecord.Rolls.Count(roll => roll.PlayerId == userId) >= 2,
            "two rolls of the game's own");
        var before = await server.TotalsAsync();

        await server.KillAsync();
        await server.RestartAsync();

        // The fee took the balance from 1000 to 900, so waiting for 1000 as well as the scene
        // proves the refund arrived.
        game.PlayUntil(() => game.Scene == SceneNames.Dashboard && ProfileData.Coins == 1000, "the lobby with the fee back");
        Assert.Equal(userId, game.UserId);
        Assert.Equal(before, await server.TotalsAsync());
        Assert.Empty(await server.OpenPotsAsync());
        // The driver's connection dies with the server, so its task must fail; a normal finish
        // would mean the hand ended before the kill.
        await Assert.ThrowsAnyAsync<Exception>(() => playing);
    }
}
