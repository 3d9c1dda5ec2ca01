using System.Diagnostics;
using Common;
using Lobby;
using Ludo.Testing;
using Platform;
using Platform.Network;
using Platform.UI;

namespace Ludo.EndToEnd.Tests.Table;

/// <summary>
/// The real game on a headless engine, signed in against the real server: its own scenes, sign-in, session
/// file and TCP client. It plays its seat the way a player does, by tapping its die and its marked tokens.
/// One at a time: the game keeps its state in process-wide statics.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float FrameSeconds = 1f / 30f;

    private readonly List<TcpGameServerClient> _clients = [];
    private readonly HashSet<Button> _tapped = [];

    private HeadlessGame(SessionFile session, SignInClient signIn, int gamePort, ServerGateways? gateways, Action<ServerEvent>? roomJoined)
    {
        Contexts.sharedInstance.Reset();
        GameScenes.Register(Host.Engine);
        var auth = new AuthService(signIn, session);
        new OnlineServices(auth, new Clients(Host.Engine, _clients, roomJoined)) { Connection = new ConnectionConfigs { port = gamePort }, Gateways = gateways }
            .Install(Host.Engine);
        Host.Engine.Scenes.LoadScene(SceneNames.Login);
        Host.Step(0);
    }

    public HeadlessHost Host { get; } = new();

    public string Scene => Host.Engine.Scenes.ActiveSceneName;

    public LudoContext Table => Contexts.sharedInstance.ludo;

    /// <summary>The local player at the table; null before the server has seated it.</summary>
    public LudoEntity? Me => Table.GetGroup(LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.PlayerSelf)).GetEntities().FirstOrDefault();

    public string? UserId => LoginConnectionService.Singleton.Server?.MySelf?.Name;

    public UIResultDialog? ResultDialog => UIResultDialog.Instance;

    /// <summary>Opens the game at sign-in; <paramref name="session"/> kept from an earlier start signs in by itself.</summary>
    /// <param name="roomJoined">Hears every "room_joined" the game is told, in its frame.</param>
    public static HeadlessGame Start(SessionFile session, HttpClient http, int gamePort, Action<ServerEvent>? roomJoined = null) =>
        new(session, new SignInClient(new HttpClient { BaseAddress = http.BaseAddress, Timeout = SignInClient.DefaultTimeout }), gamePort, null, roomJoined);

    /// <summary>Opens the game at sign-in on a server of several gateways, each with its sign-in address, the first in use.</summary>
    public static HeadlessGame Start(SessionFile session, ServerGateways gateways) =>
        new(session, SignInClient.For(gateways), gateways.Current.Port, gateways, null);

    /// <summary>The guest signs in from the sign-in screen; the scene asked for after it opens by itself.</summary>
    public void SignInAsGuest(string name)
    {
        Host.Engine.Find("GuestName")!.GetComponent<InputField>()!.Value = name;
        Tap(Host.Engine.Find("GuestLogin")!.GetComponent<Button>()!);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, playing the local seat meanwhile.</summary>
    public void PlayUntil(Func<bool> condition, string what)
    {
        // A whole game takes many frames; the deadline is for a game that stopped moving, not a slow one.
        var limit = Eventually.Deadline * 3;
        Assert.True(TryPlayUntil(condition, limit), $"{what} did not happen within {limit}; {Describe()}.");
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="limit"/> has passed; whether it held.</summary>
    public bool TryPlayUntil(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        var lastFrame = clock.Elapsed;
        while (!condition())
        {
            if (clock.Elapsed >= limit)
            {
                return false;
            }
            // Until the table has seated the player its join time-out runs, which must count the time the server
            // really takes: the engine's clock keeps to the wall clock then. At the table it runs ahead, so that
            // animations and the waits between them do not make a game last minutes.
            var now = clock.Elapsed;
            var seconds = Me is { hasLudoPlayerView: true } ? FrameSeconds : Math.Min(FrameSeconds, (float)(now - lastFrame).TotalSeconds);
            lastFrame = now;
            Host.Step(seconds);
            PlayMySeat();
            Thread.Yield();
        }
        return true;
    }

    /// <summary>What a failed wait reports of the game: the scene, what it says, and the players at its table.</summary>
    public string Describe()
    {
        var toast = Toast.Instance is { IsShown: true, messageText: { } text } ? text.Value : "none";
        var players = Table.GetGroup(LudoMatcher.Player).GetEntities()
            .Select(p => $"{p.playerId?.Value}{(p.isPlayerSelf ? " (me)" : "")}{(p.hasLudoPlayerView ? " on a panel" : "")}");
        return $"scene {Scene}, toast {toast}, loading {Loading.Instance?.IsShown}, players [{string.Join(", ", players)}]";
    }

    /// <summary>Taps a button in the middle, through the engine's input and hit testing.</summary>
    public void Tap(Button button)
    {
        var centre = button.Transform.Center;
        Host.Click(centre.X, centre.Y);
    }

    /// <summary>
    /// The game ends as a killed program does: its socket goes without a goodbye (the caller has cut the
    /// network under it), and its engine stops. The kept session file stays.
    /// </summary>
    public void Kill()
    {
        foreach (var client in _clients)
        {
            client.RemoveAllEventListeners();
            client.Disconnect();
        }
        Dispose();
    }

    public void Dispose()
    {
        LoginConnectionService.Singleton.Reset();
        LoginConnectionService.Singleton.ClientFactory = null;
        LoginConnectionService.Singleton.Gateways = null;
        LoginConnectionService.Singleton.TokenProvider = null;
        NetworkEntityService.Singleton.TokenProvider = null;
        NetworkEntityService.Singleton.Initialize(new Contexts(), offline: false);
        foreach (var client in _clients)
        {
            client.Disconnect();
        }
        Host.Dispose();
        Contexts.sharedInstance.Reset();
        ProfileData.Initialized = false;
        ProfileData.DisplayName = null;
        ProfileData.ProfilePic = null;
        ProfileData.Coins = 0;
        TableScreens.ResultDialog = null;
        TableScreens.BoardTurner = null;
    }

    /// <summary>Taps the own die when it may be rolled, and one of several marked tokens when a pick is due.</summary>
    private void PlayMySeat()
    {
        if (Me is not { hasLudoPlayerView: true } me)
        {
            return;
        }
        var panel = me.ludoPlayerView.value;
        if (panel.diceView.GetComponent<Button>() is { } die && die.IsInteractable())
        {
            Tap(die);
            return;
        }
        if (!panel.IsPickingToken)
        {
            _tapped.Clear();
            return;
        }
        // A token standing under another may not take the tap: the next frame tries the next marked one.
        var marked = panel.tokenViews
            .Select(view => view.GetComponentInChildren<Button>(includeInactive: true))
            .OfType<Button>()
            .Where(button => button.IsInteractable())
            .ToList();
        if (marked.Count > 1 && marked.FirstOrDefault(button => !_tapped.Contains(button)) is { } token)
        {
            _tapped.Add(token);
            Tap(token);
        }
    }

    private sealed class Clients(Engine engine, List<TcpGameServerClient> made, Action<ServerEvent>? roomJoined) : IGameServerClientFactory
    {
        public IGameServerClient Create()
        {
            var client = new TcpGameServerClient(engine.Clock);
            if (roomJoined is not null)
            {
                client.AddEventListener(ServerEventType.ExtensionResponse, response =>
                {
                    if (response.Command == "room_joined")
                    {
                        roomJoined(response);
                    }
                });
            }
            made.Add(client);
            return client;
        }
    }
}
