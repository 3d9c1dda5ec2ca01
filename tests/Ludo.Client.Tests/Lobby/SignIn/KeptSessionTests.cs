/*
 * Starts the headless game over a session folder and a fake sign-in service that both outlive it,
 * so a second start finds what the first one wrote. The first game is disposed before the second
 * is built, because both work on shared contexts and singletons that its Dispose resets. Request
 * counts in the fake service run on across both starts, so a test compares them with the expected
 * total or with a count taken in between. The sign-out and display-name tests need just one start
 * and read the session file back from disk.
 */
using Common;
using Lobby;
using Microsoft.Extensions.Logging;
using Platform.Logging;

namespace Ludo.Client.Tests.Lobby.SignIn;

/// <summary>The sign-in kept between starts: a file only the player can read, taken up at the next start, refused when unsafe or damaged.</summary>
[Collection(SharedContextsCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class KeptSessionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row gets an
    /// empty folder and a service with no history.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-session-").FullName;
    private readonly FakeSignInService _service = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_next_start_logs_in_with_the_kept_session_without_a_click_and_keeps_the_rotated_token()
    {
        string firstRefresh;
        using (var first = new OnlineGame(_service, _folder))
        {
            first.SignInAsGuest("Asha");
            // Equality, not a flag check: a single extra group or other bit would fail here.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(first.SessionPath));
            Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
            // Read before the second start, which replaces the token in this same file.
            firstRefresh = new SessionFile(first.SessionPath).Load()!.RefreshToken;
        }

        using var second = new OnlineGame(_service, _folder);
        // No name is typed and no button clicked. The count is tested first because Server is the
        // last client made and would throw on an empty list.
        second.RunUntil(() => second.Clients.Made.Count > 0 && second.Server.Logins.Count > 0, "the zone login of the kept session");

        // The one guest request is the first start's, so the second got its ID token without a new
        // guest sign-in.
        Assert.Equal(1, _service.Count("/auth/guest"));
        Assert.Equal(_service.LastIdToken, second.Server.Logins[0].Parameters.GetUtfString("token"));
        var kept = new SessionFile(second.SessionPath).Load()!;
        Assert.NotEqual(firstRefresh, kept.RefreshToken);
        Assert.Equal("user-1", kept.UserId);
    }

    [Theory]
    [InlineData("mode", "could be read by other users")]
    [InlineData("corrupt", "could not be read")]
    [InlineData("empty", "could not be read")]
    public void An_unsafe_or_damaged_session_file_is_not_used_and_the_player_signs_in_again(string damage, string warning)
    {
        var path = Path.Combine(_folder, SessionFile.FileName);
        using (var first = new OnlineGame(_service, _folder))
        {
            first.SignInAsGuest();
        }
        // "mode" leaves the content intact and only widens 0600 to 0644, "corrupt" cuts the JSON
        // off inside a string, and "empty" is valid JSON without any session fields. The first
        // therefore tests the permission check, the others the reading.
        switch (damage)
        {
            case "mode":
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            case "corrupt":
                File.WriteAllText(path, "{\"userId\": \"user-1\", \"refreshTok");
                break;
            case "empty":
                File.WriteAllText(path, "{}");
                break;
        }
        // Taken after the first start, so the later comparison covers the second alone. The log
        // capture begins here too, before the second game is built, so that the warning cannot be
        // missed.
        var refreshes = _service.Count("/auth/refresh");
        using var capture = Log.BeginCapture();

        using var second = new OnlineGame(_service, _folder);
        // The kept session is read when the service check answers, in that frame.
        second.RunUntil(() => InitializeCloud.FindCurrent() is { cloudInitialized: true }, "the sign-in service check");

        var warned = Assert.Single(capture.At(LogLevel.Warning));
        Assert.Contains(warning, warned.Message, StringComparison.Ordinal);
        // The warning may name the problem but must not carry the refresh token into the log.
        Assert.DoesNotContain("refresh-", warned.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(path));
        // No game server client and no refresh request: the damaged session was dropped without
        // being tried.
        Assert.Empty(second.Clients.Made);
        Assert.Equal(refreshes, _service.Count("/auth/refresh"));
        Assert.Equal(SceneNames.Login, second.Scene);

        second.SignInAsGuest("Ravi");
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void A_session_the_service_has_ended_signs_the_player_out_and_leaves_the_sign_in_screen()
    {
        using (var first = new OnlineGame(_service, _folder))
        {
            first.SignInAsGuest();
        }
        var path = Path.Combine(_folder, SessionFile.FileName);
        var kept = new SessionFile(path).Load()!;
        // Only the refresh token changes, so the file still loads and the session is ended by the
        // service's answer, not by a file check.
        new SessionFile(path).Save(kept with { RefreshToken = "refresh-revoked" });

        using var capture = Log.BeginCapture();
        using var second = new OnlineGame(_service, _folder);
        second.RunUntil(() => capture.Lines.Any(line => line.Message.StartsWith("Signed out", StringComparison.Ordinal)) && !second.LoadingShown, "the sign-out");

        Assert.Empty(second.Clients.Made);
        Assert.False(second.LoadingShown);
        Assert.Null(AuthManager.Instance!.User);
    }

    [Fact]
    public void Signing_out_ends_the_session_at_the_service_and_forgets_it_here()
    {
        using var game = new OnlineGame(_service, _folder);
        game.SignInAsGuest();
        var refresh = new SessionFile(game.SessionPath).Load()!.RefreshToken;

        AuthManager.Instance!.SignOut();
        // The request and the cleared user are both awaited, since the service answers on other
        // threads and either may come first.
        game.RunUntil(() => _service.Count("/auth/sign-out") == 1 && AuthManager.Instance.User is null, "the sign-out");

        Assert.False(File.Exists(game.SessionPath));
        Assert.Null(game.Auth.CurrentUser);
        Assert.Equal(refresh, _service.Requests.Single(request => request.Path == "/auth/sign-out").Body.GetProperty("refreshToken").GetString());
        // GetResult throws the task's own exception rather than an AggregateException, which lets
        // the type be matched. ThrowsAny also accepts derived types.
        Assert.ThrowsAny<InvalidOperationException>(() => AuthManager.Instance.TokenAsync(false).GetAwaiter().GetResult());
    }

    [Fact]
    public void A_new_display_name_is_kept_with_the_session()
    {
        using var game = new OnlineGame(_service, _folder);
        game.SignInAsGuest("Asha");

        AuthManager.Instance!.SetDisplayName("Ravi");
        game.RunUntil(() => game.Auth.CurrentUser?.DisplayName == "Ravi", "the new name");

        Assert.Equal("Ravi", new SessionFile(game.SessionPath).Load()!.DisplayName);
        var request = _service.Requests.Single(r => r.Path == "/auth/display-name");
        Assert.Equal("Ravi", request.Body.GetProperty("displayName").GetString());
    }
}
