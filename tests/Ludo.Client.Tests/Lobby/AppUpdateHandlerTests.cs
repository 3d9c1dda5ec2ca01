/*
 * Drives the start-up checks for updates and maintenance by serving a configuration from a fake
 * sign-in service and reading which panel appears. `StartWith` stores the configuration, builds
 * the game, overrides the app version and steps frames until the check has logged its line. The
 * captured log is therefore the signal that the check ran, and changing that log text would leave
 * these tests waiting. Two tests build the game themselves, since they follow a failed fetch and a
 * refused login.
 */
using Lobby;
using Ludo.Client.Tests.Lobby.SignIn;
using Platform;
using Platform.Logging;
using Platform.Services;

namespace Ludo.Client.Tests.Lobby;

/// <summary>The start-up check from the sign-in scene, against the configuration our sign-in service serves.</summary>
[Collection(SharedContextsCollection.Name)]
public sealed class AppUpdateHandlerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-update-").FullName;
    private readonly FakeSignInService _service = new();
    /// <summary>
    /// Capturing starts with the test instance, before a game exists, so lines logged during
    /// start-up are found too.
    /// </summary>
    private readonly LogCapture _log = Log.BeginCapture();
    private OnlineGame? _game;

    public void Dispose()
    {
        // The game is null if a test failed before building it. It goes before the folder it was
        // given is deleted.
        _game?.Dispose();
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Read this only after `_game` is assigned, since the instance is expected to exist once the
    /// game has been built.
    /// </summary>
    private AppUpdateHandler Handler => AppUpdateHandler.Instance!;

    /// <summary>
    /// Parts compare as numbers, so 1.0.10 beats 1.0.9 although plain text order says the opposite.
    /// A text that does not parse, on either side, shows nothing: 9.0.0 against 1.0.9-dev stays
    /// quiet.
    /// </summary>
    [Theory]
    [InlineData("1.0.10", "1.0.9", true)]
    [InlineData("1.0.9", "1.0.9", false)]
    [InlineData("1.0.8", "1.0.9", false)]
    [InlineData("1.1", "1.1.0", false)]
    [InlineData("not a version", "1.0.9", false)]
    [InlineData("9.0.0", "1.0.9-dev", false)]
    [InlineData("", "1.0.9", false)]
    public void A_newer_dotted_release_shows_the_update_dialog_and_anything_else_shows_nothing(string latest, string app, bool shown)
    {
        StartWith(new() { ["latest_release"] = latest, ["update_message"] = "Get <b>1.0.10</b>", ["in_maintenance"] = "false" }, app);

        Assert.Equal(shown, Handler.IsUpdateShown);
        Assert.False(Handler.IsMaintenanceShown);
        if (shown)
        {
            // The server's text is drawn as it was written.
            Assert.False(Handler.messageText!.RichText);
            Assert.Equal("Get <b>1.0.10</b>", Handler.messageText.Value);
        }
    }

    /// <summary>
    /// The refused rows cover other schemes, a missing scheme and an empty text. Each must open
    /// nothing and show a toast instead.
    /// </summary>
    [Theory]
    [InlineData("https://ludo.example.org/download", true)]
    [InlineData("http://ludo.example.org/download", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ludo.example.org/download", false)]
    [InlineData("", false)]
    public void The_update_button_opens_the_download_address_only_when_it_is_https(string address, bool opened)
    {
        StartWith(new() { ["latest_release"] = "2.0.0", ["download_url_android"] = address }, "1.0.0");
        Assert.True(Handler.IsUpdateShown);

        Handler.OnUpdateClick();

        // The headless engine's opener records what it was asked to open and opens nothing.
        var opener = Assert.IsType<RecordingAddressOpener>(_game!.Host.Engine.Addresses);
        // The Uri is built only for the row that opens, so the empty text never reaches its
        // constructor, which would throw.
        Assert.Equal(opened ? [new Uri(address).AbsoluteUri] : [], opener.Opened);
        Assert.Equal(!opened, Toast.Instance!.IsShown);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("1", true)]
    [InlineData("TRUE", true)]
    [InlineData("false", false)]
    [InlineData("0", false)]
    [InlineData("yes", false)]
    public void The_maintenance_switch_blocks_the_game_with_the_server_s_text_until_the_player_quits(string inMaintenance, bool blocked)
    {
        // The latest release equals the app version, so the update dialog has no reason to appear
        // beside the notice.
        StartWith(new() { ["latest_release"] = "1.0.0", ["in_maintenance"] = inMaintenance, ["maintenance_desc"] = "Back at <size=300>6</size>" }, "1.0.0");

        Assert.Equal(blocked, Handler.IsMaintenanceShown);
        Assert.False(Handler.IsUpdateShown);
        if (!blocked)
        {
            return;
        }
        Assert.Equal("Back at <size=300>6</size>", Handler.maintenanceText!.Value);
        Assert.False(Handler.maintenanceText.RichText);
        // The sign-in screen hides its own loading panel; that never lifts the maintenance notice.
        Loading.Instance?.Hide();
        // A frame passes before the check, so a panel closed on the next update would be noticed.
        _game!.Host.Step(1f / 60f);
        Assert.True(Handler.IsMaintenanceShown);

        var quit = Handler.maintenancePanel!.FindChild("box/Quit")!;
        // The button hangs from its pivot at the bottom middle of the box.
        var t = quit.Transform;
        // The position is that of the pivot, so adding (0.5 - pivot) * size reaches the centre. A
        // pivot of 0.5 in x shifts nothing, while a pivot of 0 in y shifts by half the height.
        _game.Host.Click(t.Position.X + (0.5f - t.Pivot.X) * t.Size.X, t.Position.Y + (0.5f - t.Pivot.Y) * t.Size.Y);
        _game.Host.Step(1f / 60f);
        Assert.True(_game.Host.Engine.HasQuit);
    }

    [Fact]
    public void A_failed_fetch_is_logged_and_runs_neither_check()
    {
        // `StartWith` cannot be used here, because it waits for the "AppVersion: " line that a
        // failed fetch must not produce.
        _service.Config = null;
        _game = new OnlineGame(_service, _folder);
        _game.RunUntil(() => Logged("Fetch failed for unknown reason"), "the failed fetch");
        // Extra frames give a wrongly started check time to show itself before its absence is
        // asserted.
        _game.Host.RunFrames(3, 1f / 60f);

        Assert.False(Handler.IsUpdateShown);
        Assert.False(Handler.IsMaintenanceShown);
        Assert.False(Logged("AppVersion: "));
    }

    [Fact]
    public void An_outdated_client_refused_by_the_game_server_is_offered_the_update()
    {
        _game = new OnlineGame(_service, _folder);
        // The refusal has to be in place before signing in, so that the login meets it.
        _game.Clients.LoginRefusal = (201, [""]);

        _game.SignInAsGuest();
        _game.RunUntil(() => Handler.IsUpdateShown, "the update dialog");

        Assert.Equal("Install the latest version..", Handler.messageText!.Value);
    }

    private void StartWith(Dictionary<string, string> config, string appVersion)
    {
        _service.Config = config;
        _game = new OnlineGame(_service, _folder);
        // Set before the sign-in service first answers, which only happens inside a later frame.
        Handler._appVersionStr = appVersion;
        _game.RunUntil(() => Logged("AppVersion: "), "the update check");
        // One more frame after the log line lets the panels reach their final state before a test
        // reads them.
        _game.Host.Step(1f / 60f);
    }

    private bool Logged(string text) => _log.Lines.Any(line => line.Message.Contains(text, StringComparison.Ordinal));
}
