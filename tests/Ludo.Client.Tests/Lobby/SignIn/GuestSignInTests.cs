/*
 * Runs the game from the sign-in screen against FakeSignInService and a scripted game server, and
 * follows a guest through sign-up, token refresh, zone login and the server's joined message to
 * the lobby or the table. Progress comes from RunUntil, which steps the game until a condition
 * holds, so the tests wait for each stage before checking it. The game starts lazily, which lets a
 * test change the service first. Refusals are checked by toast, loading panel and scene.
 */
using Common;
using Lobby;
using Platform.Logging;
using Platform.Network;
using Platform.UI;

namespace Ludo.Client.Tests.Lobby.SignIn;

/// <summary>From the sign-in screen to the lobby or back at a table: guest sign-in, token, zone login, "room_joined".</summary>
[Collection(SharedContextsCollection.Name)]
public sealed class GuestSignInTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test, so nothing saved by one sign-in is found by the next.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-signin-").FullName;
    private readonly FakeSignInService _service = new();
    private OnlineGame? _started;

    // Started at first use, so a test can set the service up before the game first asks it.
    private OnlineGame Game => _started ??= new OnlineGame(_service, _folder);

    public void Dispose()
    {
        // The game goes first, since it works in the folder that is deleted next. It stays null if
        // the test never used it.
        _started?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_guest_signs_in_logs_into_the_zone_with_a_fresh_token_and_reaches_the_lobby()
    {
        var token = Game.SignInAsGuest("Asha");

        var signUp = Assert.Single(_service.Requests, request => request.Path == "/auth/guest");
        Assert.Equal("Asha", signUp.Body.GetProperty("displayName").GetString());
        // The sign-in forces a refresh, so the zone login carries the token that refresh gave.
        Assert.Equal(1, _service.Count("/auth/refresh"));
        // Sign-up issues id-2 and the refresh id-3, so a login that still carried the sign-up
        // token would fail here.
        Assert.Equal(_service.LastIdToken, token);
        var login = Assert.Single(Game.Server.Logins);
        // The user name and password stay empty; the player is identified by the token parameter
        // alone.
        Assert.Equal(("", "", "Ludo"), (login.UserName, login.Password, login.Zone));
        Assert.Equal(["token"], login.Parameters.Keys);
        Assert.Equal(new ServerConfiguration("127.0.0.1", 9933, "Ludo", true), Game.Server.Configuration);
        Assert.Equal("Verifying user with server..", Loading.Instance!.messageText!.Value);

        // The zone login alone does not leave the sign-in screen; the server's message decides
        // where the player goes.
        Game.ServerSaysJoined(rejoined: false);
        Game.RunUntil(() => Game.Scene == SceneNames.Dashboard, "the lobby");
        Game.RunUntil(() => Game.Server.Requests.Count > 0, "the lobby's join request");

        var join = Assert.Single(Game.Server.Requests);
        Assert.Equal(("control.join_lobby", "The Lobby"), (join.Command, join.Room?.Name));
        Assert.Equal(["RoroZezuv", "Ludo"], Game.Server.SubscribedGroups);
        Assert.Equal((true, 5, 10), Game.Server.LagMonitor);
    }

    [Fact]
    public void A_player_still_seated_at_a_running_table_goes_straight_back_to_it()
    {
        Game.SignInAsGuest();

        Game.ServerSaysJoined(rejoined: true);
        Game.RunUntil(() => Game.Scene == SceneNames.Ludo, "the table");
    }

    /// <summary>
    /// Only the text for 200 shows its argument, here "cheater"; the other codes are given an empty
    /// one.
    /// </summary>
    [Theory]
    [InlineData(200, "cheater", "You are a cheater, You can not play the game!!")]
    [InlineData(201, "", "Download latest version to play the game!!")]
    [InlineData(202, "", "You are blocked! Please contact administrator.")]
    [InlineData(203, "", "Game is temporary stopped! Try after some time.")]
    public void A_refused_login_shows_the_code_s_text_and_stays_at_sign_in(short code, string argument, string shown)
    {
        // Set before signing in, so that the refusal is ready when the zone login arrives.
        Game.Clients.LoginRefusal = (code, [argument]);

        Game.SignInAsGuest();
        Game.RunUntil(() => Game.ToastText == shown, $"the toast \"{shown}\"");

        Assert.False(Game.LoadingShown);
        // Code 201 is the only one that also brings up the update panel.
        Assert.Equal(code == 201, AppUpdateHandler.Instance!.IsUpdateShown);
        Assert.Equal(SceneNames.Login, Game.Scene);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t")]
    public void A_blank_guest_name_is_refused_without_asking_the_service(string name)
    {
        Game.TypeGuestName(name);
        Game.ClickPlay();

        Assert.Equal("Enter valid guest name", Game.ToastText);
        Assert.False(Game.LoadingShown);
        // Other calls, such as the check at start, may be recorded, so only the sign-up path is
        // ruled out.
        Assert.DoesNotContain(_service.Requests, request => request.Path == "/auth/guest");
    }

    [Fact]
    public void A_guest_name_is_sent_as_typed_and_cut_at_the_length_the_server_takes()
    {
        Game.TypeGuestName("  Asha  ");
        Assert.Equal("  Asha  ", Game.Find<InputField>("GuestName").Value);
        Game.ClickPlay();
        Game.RunUntil(() => _service.Count("/auth/guest") == 1, "the sign-up");
        // The request is recorded as it arrived, before the service trims the name, so the blanks
        // are still there.
        Assert.Equal("  Asha  ", _service.Requests.First(request => request.Path == "/auth/guest").Body.GetProperty("displayName").GetString());

        var field = Game.Find<InputField>("GuestName");
        field.Value = "";
        field.Focus();
        // Forty letters typed in one go must be cut to the limit by the field itself.
        Game.Host.Engine.Input.Type(new string('n', 40));
        Game.Host.Step(0);
        Assert.Equal(new string('n', LoginSceneBuilder.GuestNameLimit), field.Value);
        // The sign-up begun above is still running, so it is brought as far as the zone login
        // before the test ends.
        Game.RunUntil(() => Game.Clients.Made.Count > 0 && Game.Server.Logins.Count > 0, "the zone login");
    }

    [Fact]
    public void A_sign_in_service_that_cannot_be_reached_shows_an_error_and_leaves_the_screen_usable()
    {
        // The service check has to succeed first; otherwise the sign-in would wait for it, as in
        // the next test, instead of failing.
        Game.RunUntil(() => InitializeCloud.FindCurrent() is { cloudInitialized: true }, "the sign-in service check");
        _service.Up = false;

        Game.TypeGuestName("Asha");
        Game.ClickPlay();
        Game.RunUntil(() => Game.ToastText == "Sign-in encountered an error.", "the sign-in error");

        Assert.False(Game.LoadingShown);
        // No client for the game server is made when there is no token to log in with.
        Assert.Empty(Game.Clients.Made);
    }

    [Fact]
    public void A_guest_sign_in_asked_for_before_the_service_answered_starts_once_it_does()
    {
        // Set before the first use of Game, so that the very first check already fails.
        _service.Up = false;
        Game.RunUntil(() => InitializeCloud.FindCurrent() is { dependencyStatus: CloudStatus.Unreachable }, "the failed service check");
        Game.TypeGuestName("Asha");
        Game.ClickPlay();
        Assert.Equal("Signing with guest...", Loading.Instance!.messageText!.Value);

        _service.Up = true;
        Game.RunUntil(() => Game.Clients.Made.Count > 0 && Game.Server.Logins.Count > 0, "the zone login");

        // The waiting request is sent once, not once for every retry of the check.
        Assert.Equal(1, _service.Count("/auth/guest"));
    }

    [Fact]
    public void The_lobby_logs_the_names_of_responses_never_their_contents()
    {
        Game.SignInAsGuest();
        Game.ServerSaysJoined(rejoined: false);
        Game.RunUntil(() => Game.Scene == SceneNames.Dashboard, "the lobby");
        // Capturing starts in the lobby, so only lines logged from here on are examined.
        using var capture = Log.BeginCapture();

        Game.Server.Raise(new ServerEvent(ServerEventType.ExtensionResponse)
        {
            Command = "sync_profile",
            Parameters = new Ludo.Protocol.ServerObject().PutUtfString("displayName", "Asha-Secret").PutInt("coins", 4321),
        });
        Game.RunUntil(() => ProfileData.DisplayName == "Asha-Secret", "the profile");

        var lines = string.Join('\n', capture.Lines.Select(line => line.Message));
        // Proves that the response was logged at all; without it the two checks below would pass
        // on an empty log.
        Assert.Contains("[sync_profile]", lines, StringComparison.Ordinal);
        Assert.DoesNotContain("Asha-Secret", lines, StringComparison.Ordinal);
        Assert.DoesNotContain("4321", lines, StringComparison.Ordinal);
        // The contents still reach the screen and the profile; it is only the log that leaves them
        // out.
        Assert.Equal("Asha-Secret", Game.Find<Text>("UserName").Value);
        Assert.Equal(4321, ProfileData.Coins);
    }
}
