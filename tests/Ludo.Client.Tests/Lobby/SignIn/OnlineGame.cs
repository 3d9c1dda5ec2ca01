using System.Diagnostics;
using Common;
using Lobby;
using Ludo.Client.Tests.Server;
using Ludo.Protocol;
using Microsoft.Extensions.Time.Testing;
using Platform;
using Platform.Network;
using Platform.UI;

namespace Ludo.Client.Tests.Lobby.SignIn;

/// <summary>
/// The game headless from its sign-in scene, online against a fake sign-in service and in-memory game
/// server clients, with its session file in a folder of its own and a wall clock the test moves.
/// </summary>
public sealed class OnlineGame : IDisposable
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(20);

    public OnlineGame(FakeSignInService service, string folder)
        : this(service, new Uri("http://127.0.0.1:8080/"), folder) => Service = service;

    /// <summary>The game against the sign-in service at <paramref name="signIn"/> (a real server on loopback).</summary>
    public OnlineGame(HttpMessageHandler handler, Uri signIn, string folder)
    {
        Service = null!;
        SessionPath = Path.Combine(folder, SessionFile.FileName);
        Contexts.sharedInstance.Reset();
        GameScenes.Register(Host.Engine);
        var http = new HttpClient(handler, disposeHandler: false) { BaseAddress = signIn };
        Auth = new AuthService(new SignInClient(http), new SessionFile(SessionPath), Time);
        new OnlineServices(Auth, Clients).Install(Host.Engine);
        Host.Engine.Scenes.LoadScene(SceneNames.Login);
        Host.Step(0);
    }

    public HeadlessHost Host { get; } = new();

    /// <summary>The fake service; not set when the game talks to a real server.</summary>
    public FakeSignInService Service { get; }

    public InMemoryClients Clients { get; } = new();

    public FakeTimeProvider Time { get; } = new(DateTimeOffset.UtcNow);

    public AuthService Auth { get; }

    public string SessionPath { get; }

    public string Scene => Host.Engine.Scenes.ActiveSceneName;

    public InMemoryGameServerClient Server => Clients.Latest;

    public string? ToastText => Toast.Instance is { IsShown: true, messageText: { } text } ? text.Value : null;

    public bool LoadingShown => Loading.Instance?.IsShown ?? false;

    /// <summary>Runs frames of 1/60 s until <paramref name="condition"/> holds; the sign-in service answers on other threads.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < s_patience, $"{what} did not happen within {s_patience}.");
            Host.Step(1f / 60f);
        }
    }

    public void TypeGuestName(string name) => Find<InputField>("GuestName").Value = name;

    public void ClickPlay()
    {
        var play = Host.Engine.Find("GuestLogin") ?? throw new InvalidOperationException("No Play button.");
        Host.Click(play.Transform.Position.X + play.Transform.Size.X / 2, play.Transform.Position.Y + play.Transform.Size.Y / 2);
    }

    /// <summary>The guest signs in and the game logs into the zone; the server has not yet said where to go.</summary>
    public string SignInAsGuest(string name = "Asha")
    {
        TypeGuestName(name);
        ClickPlay();
        RunUntil(() => Clients.Made.Count > 0 && Server.Logins.Count > 0, "the zone login");
        return Server.Logins[^1].Parameters.GetUtfString("token")!;
    }

    /// <summary>The server puts the player in the lobby room and answers "room_joined".</summary>
    public void ServerSaysJoined(bool rejoined)
    {
        Server.Join(Server.AddRoom("The Lobby"));
        Server.Raise(new ServerEvent(ServerEventType.ExtensionResponse) { Command = "room_joined", Parameters = new ServerObject().PutBool("rejoined", rejoined) });
    }

    public T Find<T>(string name) where T : class =>
        Host.Engine.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on {name}.");

    public void Dispose()
    {
        LoginConnectionService.Singleton.Reset();
        LoginConnectionService.Singleton.ClientFactory = null;
        LoginConnectionService.Singleton.TokenProvider = null;
        NetworkEntityService.Singleton.TokenProvider = null;
        // A command whose token is still on its way (a table's chips request) must not reach the next test's lobby.
        NetworkEntityService.Singleton.Initialize(new Contexts(), offline: false);
        Host.Dispose();
        Contexts.sharedInstance.Reset();
        ProfileData.Initialized = false;
        ProfileData.DisplayName = null;
        ProfileData.ProfilePic = null;
        ProfileData.Coins = 0;
    }
}
