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
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-signin-").FullName;
    private readonly FakeSignInService _service = new();
    private readonly OnlineGame _game;

    public GuestSignInTests()
    {
        _game = new OnlineGame(_service, _folder);
    }

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_guest_signs_in_logs_into_the_zone_with_a_fresh_token_and_reaches_the_lobby()
    {
        var token = _game.SignInAsGuest("Asha");

        var signUp = Assert.Single(_service.Requests, request => request.Path == "/auth/guest");
        Assert.Equal("Asha", signUp.Body.GetProperty("displayName").GetString());
        // The sign-in forces a refresh, so the zone login carries the token that refresh gave.
        Assert.Equal(1, _service.Count("/auth/refresh"));
        Assert.Equal(_service.LastIdToken, token);
        var login = Assert.Single(_game.Server.Logins);
        Assert.Equal(("", "", "Ludo"), (login.UserName, login.Password, login.Zone));
        Assert.Equal(["token"], login.Parameters.Keys);
        Assert.Equal(new ServerConfiguration("127.0.0.1", 9933, "Ludo", true), _game.Server.Configuration);
        Assert.Equal("Verifying user with server..", Loading.Instance!.messageText!.Value);

        _game.ServerSaysJoined(rejoined: false);
        _game.RunUntil(() => _game.Scene == SceneNames.Dashboard, "the lobby");
        _game.RunUntil(() => _game.Server.Requests.Count > 0, "the lobby's join request");

        var join = Assert.Single(_game.Server.Requests);
        Assert.Equal(("control.join_lobby", "The Lobby"), (join.Command, join.Room?.Name));
        Assert.Equal(["RoroZezuv", "Ludo"], _game.Server.SubscribedGroups);
        Assert.Equal((true, 5, 10), _game.Server.LagMonitor);
    }

    [Fact]
    public void A_player_still_seated_at_a_running_table_goes_straight_back_to_it()
    {
        _game.SignInAsGuest();

        _game.ServerSaysJoined(rejoined: true);
        _game.RunUntil(() => _game.Scene == SceneNames.Ludo, "the table");
    }

    [Theory]
    [InlineData(200, "cheater", "You are a cheater, You can not play the game!!")]
    [InlineData(201, "", "Download latest version to play the game!!")]
    [InlineData(202, "", "You are blocked! Please contact administrator.")]
    [InlineData(203, "", "Game is temporary stopped! Try after some time.")]
    public void A_refused_login_shows_the_code_s_text_and_stays_at_sign_in(short code, string argument, string shown)
    {
        _game.Clients.LoginRefusal = (code, [argument]);

        _game.SignInAsGuest();
        _game.RunUntil(() => _game.ToastText == shown, $"the toast \"{shown}\"");

        Assert.False(_game.LoadingShown);
        Assert.Equal(code == 201, AlertDialog.Instance!.IsShown);
        Assert.Equal(SceneNames.Login, _game.Scene);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t")]
    public void A_blank_guest_name_is_refused_without_asking_the_service(string name)
    {
        _game.TypeGuestName(name);
        _game.ClickPlay();

        Assert.Equal("Enter valid guest name", _game.ToastText);
        Assert.False(_game.LoadingShown);
        Assert.DoesNotContain(_service.Requests, request => request.Path == "/auth/guest");
    }

    [Fact]
    public void A_guest_name_is_sent_as_typed_and_cut_at_the_length_the_server_takes()
    {
        _game.TypeGuestName("  Asha  ");
        Assert.Equal("  Asha  ", _game.Find<InputField>("GuestName").Value);
        _game.ClickPlay();
        _game.RunUntil(() => _service.Count("/auth/guest") == 1, "the sign-up");
        Assert.Equal("  Asha  ", _service.Requests.First(request => request.Path == "/auth/guest").Body.GetProperty("displayName").GetString());

        var field = _game.Find<InputField>("GuestName");
        field.Value = "";
        field.Focus();
        _game.Host.Engine.Input.Type(new string('n', 40));
        _game.Host.Step(0);
        Assert.Equal(new string('n', LoginSceneBuilder.GuestNameLimit), field.Value);
        _game.RunUntil(() => _game.Clients.Made.Count > 0 && _game.Server.Logins.Count > 0, "the zone login");
    }

    [Fact]
    public void A_sign_in_service_that_cannot_be_reached_shows_an_error_and_leaves_the_screen_usable()
    {
        _game.RunUntil(() => InitializeCloud.FindCurrent() is { cloudInitialized: true }, "the sign-in service check");
        _service.Up = false;

        _game.TypeGuestName("Asha");
        _game.ClickPlay();
        _game.RunUntil(() => _game.ToastText == "Sign-in encountered an error.", "the sign-in error");

        Assert.False(_game.LoadingShown);
        Assert.Empty(_game.Clients.Made);
    }

    [Fact]
    public void The_lobby_logs_the_names_of_responses_never_their_contents()
    {
        _game.SignInAsGuest();
        _game.ServerSaysJoined(rejoined: false);
        _game.RunUntil(() => _game.Scene == SceneNames.Dashboard, "the lobby");
        using var capture = Log.BeginCapture();

        _game.Server.Raise(new ServerEvent(ServerEventType.ExtensionResponse)
        {
            Command = "sync_profile",
            Parameters = new Ludo.Protocol.ServerObject().PutUtfString("displayName", "Asha-Secret").PutInt("coins", 4321),
        });
        _game.RunUntil(() => ProfileData.DisplayName == "Asha-Secret", "the profile");

        var lines = string.Join('\n', capture.Lines.Select(line => line.Message));
        Assert.Contains("[sync_profile]", lines, StringComparison.Ordinal);
        Assert.DoesNotContain("Asha-Secret", lines, StringComparison.Ordinal);
        Assert.DoesNotContain("4321", lines, StringComparison.Ordinal);
        Assert.Equal("Asha-Secret", _game.Find<Text>("UserName").Value);
        Assert.Equal(4321, ProfileData.Coins);
    }
}
