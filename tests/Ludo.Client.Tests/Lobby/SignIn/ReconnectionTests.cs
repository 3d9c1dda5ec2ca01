/*
 * Drives an online game against a fake sign-in service and an in-memory server, and checks what
 * the client does when its connection drops. Each test signs in as a guest, lets the server report
 * the join and runs until the lobby scene is up. Only then does it lose or interrupt the
 * connection. xUnit builds the class anew per test, so the game, service and folder are not
 * carried over from one test to the next.
 */
using Common;
using Platform.Network;

namespace Ludo.Client.Tests.Lobby.SignIn;

/// <summary>A connection lost for good: back to sign-in, and logged in again with a token that is current.</summary>
[Collection(SharedContextsCollection.Name)]
public sealed class ReconnectionTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-reconnect-").FullName;
    private readonly FakeSignInService _service = new();
    private readonly OnlineGame _game;

    public ReconnectionTests()
    {
        _game = new OnlineGame(_service, _folder);
    }

    public void Dispose()
    {
        // The game goes first because it was given the folder, which is then deleted with its
        // contents.
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void After_a_loss_the_expired_token_is_renewed_before_the_zone_login_is_sent_again()
    {
        var first = _game.SignInAsGuest();
        _game.ServerSaysJoined(rejoined: false);
        _game.RunUntil(() => _game.Scene == SceneNames.Dashboard, "the lobby");
        var server = _game.Server;

        // Twenty minutes on the game's clock are enough to expire the guest's token, so the second
        // login cannot reuse it.
        _game.Time.Advance(TimeSpan.FromMinutes(20));
        server.Lose("timed out");
        _game.RunUntil(() => _game.Scene == SceneNames.Login, "the way back to sign-in");
        _game.RunUntil(() => server.Logins.Count == 2, "the second zone login");

        var second = server.Logins[1].Parameters.GetUtfString("token");
        Assert.NotEqual(first, second);
        Assert.Equal(_service.LastIdToken, second);
        // Signing in already costs one refresh, as the next test's count of 1 shows; the renewal
        // makes it two.
        Assert.Equal(2, _service.Count("/auth/refresh"));
        // Logging in again reuses the one client that was made.
        Assert.Same(server, Assert.Single(_game.Clients.Made));

        _game.ServerSaysJoined(rejoined: false);
        _game.RunUntil(() => _game.Scene == SceneNames.Dashboard, "the lobby again");
    }

    [Fact]
    public void A_token_that_is_still_valid_is_sent_again_without_asking_the_service()
    {
        var first = _game.SignInAsGuest();
        _game.ServerSaysJoined(rejoined: false);
        _game.RunUntil(() => _game.Scene == SceneNames.Dashboard, "the lobby");

        _game.Server.Lose("timed out");
        _game.RunUntil(() => _game.Server.Logins.Count == 2, "the second zone login");

        Assert.Equal(first, _game.Server.Logins[1].Parameters.GetUtfString("token"));
        Assert.Equal(1, _service.Count("/auth/refresh"));
    }

    [Fact]
    public void A_retry_then_resume_shows_and_hides_the_lobby_s_notice_and_keeps_the_scene()
    {
        _game.SignInAsGuest();
        _game.ServerSaysJoined(rejoined: false);
        // Waiting for the panel as well as the scene is what allows the null-forgiving reads of
        // Instance below.
        _game.RunUntil(() => _game.Scene == SceneNames.Dashboard && NoInternetPanel.Instance is not null, "the lobby");

        _game.Server.Raise(new ServerEvent(ServerEventType.ConnectionRetry));
        _game.RunUntil(() => NoInternetPanel.Instance!.IsShown, "the notice");
        _game.Server.Raise(new ServerEvent(ServerEventType.ConnectionResume));
        _game.RunUntil(() => !NoInternetPanel.Instance!.IsShown, "the notice hidden");

        Assert.Equal(SceneNames.Dashboard, _game.Scene);
    }
}
