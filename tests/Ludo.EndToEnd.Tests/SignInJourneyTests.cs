/*
 * Runs the game's sign-in twice in one process, with a new headless engine for each start. Start
 * wires the engine, services and login scene together, and RunUntil steps frames until the awaited
 * state is reached. Only the session file is meant to carry over, so the test clears the static
 * profile between the starts. xUnit calls InitializeAsync before the test and DisposeAsync after
 * it, which gives it a server and a folder of its own.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Net;
using Common;
using Lobby;
using Ludo.Testing;
using Ludo.Testing.Server;
using Platform;
using Platform.Network;
using Platform.UI;

namespace Ludo.EndToEnd.Tests;

/// <summary>
/// The game's sign-in against the real server over loopback: a guest reaches the lobby, and the next start
/// of the game goes there again on the kept session, whose refresh token the server has rotated.
/// </summary>
[Collection(SignInJourneyTests.Name)]
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SignInJourneyTests : IAsyncLifetime
{
    /// <summary>
    /// The class is both the definition and a member of this collection. Parallel running is off
    /// because Contexts.sharedInstance and ProfileData are process-wide, and another test using
    /// them would mix its state with this one.
    /// </summary>
    public const string Name = "The game's shared sign-in";

    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-journey-").FullName;
    private RunningServer _server = null!;

    public async Task InitializeAsync() => _server = await RunningServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task A_guest_reaches_the_lobby_and_the_next_start_goes_back_there_on_the_kept_session()
    {
        var session = new SessionFile(Path.Combine(_folder, SessionFile.FileName));
        using (var first = Start(session))
        {
            first.Engine.Find("GuestName")!.GetComponent<InputField>()!.Value = "Asha";
            first.Engine.Find("GuestLogin")!.GetComponent<Button>()!.onClick.Invoke();
            // Both conditions are needed: the scene may open before the profile has arrived.
            RunUntil(first, () => first.Engine.Scenes.ActiveSceneName == SceneNames.Dashboard && ProfileData.DisplayName == "Asha", "the lobby with the profile");
        }
        var firstRefresh = session.Load()!.RefreshToken;
        // Start does not clear ProfileData. Left as it was, "Asha" from the first start would
        // satisfy the second wait without any profile being loaded.
        ProfileData.Initialized = false;
        ProfileData.DisplayName = null;

        // Nothing is typed or tapped this time, so only the session file can bring the game to the
        // lobby.
        using (var second = Start(session))
        {
            RunUntil(second, () => second.Engine.Scenes.ActiveSceneName == SceneNames.Dashboard && ProfileData.DisplayName == "Asha", "the lobby on the kept session");
        }

        var kept = session.Load()!;
        Assert.NotEqual(firstRefresh, kept.RefreshToken);
        // The server rotated the token: the one of the first start is spent, and presenting it again ends the session.
        var replay = await _server.Http.PostAsJsonAsync("/auth/refresh", new { refreshToken = firstRefresh });
        Assert.Equal(HttpStatusCode.Unauthorized, replay.StatusCode);
    }

    /// <summary>
    /// The shared contexts are reset and the scenes registered before the services are installed
    /// and the login scene is loaded. The frame of zero length runs before returning, as the caller
    /// looks up the scene's objects straight away. The caller owns the host and must dispose it.
    /// </summary>
    private HeadlessHost Start(SessionFile session)
    {
        var host = new HeadlessHost();
        Contexts.sharedInstance.Reset();
        GameScenes.Register(host.Engine);
        var auth = new AuthService(new SignInClient(new HttpClient { BaseAddress = _server.Http.BaseAddress, Timeout = SignInClient.DefaultTimeout }), session);
        var connection = new ConnectionConfigs { port = _server.GamePort };
        new OnlineServices(auth, new Clients(host.Engine)) { Connection = connection }.Install(host.Engine);
        host.Engine.Scenes.LoadScene(SceneNames.Login);
        host.Step(0);
        return host;
    }

    /// <summary>
    /// Each frame advances the engine by a fixed 1/60 second however long it really took, while the
    /// deadline counts real time. The condition is checked first, so one that already holds runs no
    /// frame.
    /// </summary>
    private static void RunUntil(HeadlessHost host, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Eventually.Deadline, $"{what} did not happen within {Eventually.Deadline}.");
            host.Step(1f / 60f);
            Thread.Yield();
        }
    }

    /// <summary>
    /// Each client takes the clock of the engine it serves, so its time moves with the frames that
    /// RunUntil steps.
    /// </summary>
    private sealed class Clients(Engine engine) : IGameServerClientFactory
    {
        public IGameServerClient Create() => new TcpGameServerClient(engine.Clock);
    }
}
