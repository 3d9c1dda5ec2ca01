using Common.Language;
using Lobby;
using Ludo.Protocol;
using Platform;
using Platform.Logging;
using Platform.Network;
using Platform.Threading;

namespace Common;

/// <summary>
/// Opens the one connection to the game server, logs the signed-in player into the zone with their ID token
/// and sends the client on to the lobby, or straight back to a running table. Main thread only.
/// </summary>
public sealed class LoginConnectionService
{
    public const string RoomJoinedResponse = "room_joined";
    public const string RejoinedKey = "rejoined";
    public const short OutdatedClientCode = 201;

    private readonly Dictionary<short, string> _errorMessages = [];
    private Contexts? _contexts;
    private bool _rejoinPending;

    // The token handed in by the last Login and not sent yet; a later connection asks for a current one.
    private string? _freshToken;

    private LoginConnectionService()
    {
    }

    public static LoginConnectionService Singleton { get; } = new();

    /// <summary>Where new connection objects come from; the desktop program sets it, tests give their own.</summary>
    public IGameServerClientFactory? ClientFactory { get; set; }

    /// <summary>
    /// The server's gateways, shared with the sign-in client so that both move on together; null connects to the
    /// address of the connection settings alone.
    /// </summary>
    public ServerGateways? Gateways { get; set; }

    /// <summary>The signed-in user's tokens, asked again whenever a connection is made without a fresh one.</summary>
    public IIdTokenProvider? TokenProvider { get; set; }

    public IAnalytics Analytics { get; set; } = LogAnalytics.Instance;

    /// <summary>
    /// The server said the player is still seated at a table: the table about to open is being rejoined, and
    /// its room may be joined only after it opens. Read once, by that table.
    /// </summary>
    public bool TakeRejoin()
    {
        var rejoin = _rejoinPending;
        _rejoinPending = false;
        return rejoin;
    }

    /// <summary>The scene the next sign-in opens instead of the lobby (a table asked for on the command line); used once.</summary>
    public string? SceneAfterNextSignIn { get; set; }

    /// <summary>The connection object this service created last.</summary>
    public IGameServerClient? Server { get; private set; }

    /// <summary>True once a token was handed in; the token itself is kept out of reach.</summary>
    public bool HasToken { get; private set; }

    public void Initialize(Contexts contexts) => _contexts = contexts;

    /// <summary>
    /// Connects with a new connection object and logs in with <paramref name="token"/>. A failure is shown
    /// and logged here; nothing is thrown back to the sign-in that called it, which has no one to catch it.
    /// </summary>
    public void Login(string token)
    {
        try
        {
            Loading.Instance?.Show(LanguageManager.GetString("connecting_with_server", "Connecting with server.."));
            _freshToken = token;
            HasToken = !string.IsNullOrEmpty(token);
            Init();
            Connect();
        }
        catch (Exception exception)
        {
            Log.Error("Connecting to the game server failed.", exception);
            Loading.Instance?.Hide();
            Toast.Instance?.ShowError(LanguageManager.GetString("error_connecting", "Error when connecting with server.."));
        }
    }

    /// <summary>Drops the last connection object with its listeners and creates a new, subscribed one.</summary>
    public void Init()
    {
        if (ClientFactory is not { } factory)
        {
            throw new InvalidOperationException("No game server client is configured.");
        }
        if (Server is { } earlier)
        {
            earlier.RemoveAllEventListeners();
            earlier.Disconnect();
        }
        Server = factory.Create();
        foreach (var (code, text) in _errorMessages)
        {
            Server.SetErrorMessage(code, text);
        }
        Subscribe(Server);
    }

    /// <summary>
    /// Connects the current connection object through the gateway in use, or to the settings asset's address. A
    /// connection that is up already, or on its way, is left alone: connecting it again would throw its session away.
    /// </summary>
    public void Connect()
    {
        if (Server is not { } client || _contexts is not { } contexts)
        {
            return;
        }
        if (client.IsConnected)
        {
            Log.Info("Connect skipped: the game server connection is up.");
            return;
        }
        var configs = contexts.network.hasConnectionConfigs ? contexts.network.connectionConfigs.value : new ConnectionConfigs();
        var (host, port) = Gateways?.Current is { } gateway ? (gateway.Host, gateway.Port) : (configs.host, configs.port);
        client.Connect(new ServerConfiguration(host, port, configs.zone, Debug: true) { Gateways = Gateways });
        contexts.network.ReplaceConnection(client);
    }

    /// <summary>Gives the current connection object this service's listeners again, after a scene dropped them all.</summary>
    public void SubscribeCurrent()
    {
        if (Server is { } client)
        {
            client.RemoveAllEventListeners();
            Subscribe(client);
        }
    }

    /// <summary>The texts shown for the server's own login error codes, on this and every later connection object.</summary>
    public void SetErrorMessages(IReadOnlyDictionary<short, string> messages)
    {
        foreach (var (code, text) in messages)
        {
            _errorMessages[code] = text;
            Server?.SetErrorMessage(code, text);
        }
    }

    /// <summary>Forgets the token and the connection object; the next player starts from a new Login.</summary>
    public void Reset()
    {
        Server?.RemoveAllEventListeners();
        Server = null;
        _freshToken = null;
        HasToken = false;
        _rejoinPending = false;
    }

    private void Subscribe(IGameServerClient client)
    {
        client.AddEventListener(ServerEventType.Connection, OnConnection);
        client.AddEventListener(ServerEventType.ConnectionLost, OnConnectionLost);
        client.AddEventListener(ServerEventType.Login, OnLogin);
        client.AddEventListener(ServerEventType.LoginError, OnLoginError);
        client.AddEventListener(ServerEventType.RoomJoin, OnRoomJoin);
        client.AddEventListener(ServerEventType.ExtensionResponse, OnExtensionResponse);
    }

    private void OnConnection(ServerEvent serverEvent)
    {
        Loading.Instance?.Hide();
        if (!serverEvent.Success)
        {
            Toast.Instance?.ShowError(LanguageManager.GetString("error_connecting", "Error when connecting with server.."));
            Trace("Connection failed; is the server running at all?");
            return;
        }
        Trace("Connection established successfully");
        Trace(Server?.Version ?? "");
        Trace("Connection mode is: " + Server?.ConnectionMode);
        if (!HasToken)
        {
            Toast.Instance?.ShowError(LanguageManager.GetString("something_went_wrong", "Some thing went wrong.."));
            return;
        }
        Loading.Instance?.Show(LanguageManager.GetString("verifying_user", "Verifying user with server.."));
        if (_freshToken is { } token)
        {
            _freshToken = null;
            SendZoneLogin(token);
            return;
        }
        // A connection made again after a loss: the token of the first login may have expired since.
        RequestCurrentToken();
    }

    private void RequestCurrentToken()
    {
        if (TokenProvider is not { } provider || Engine.Current is not { } engine)
        {
            Loading.Instance?.Hide();
            Toast.Instance?.ShowError(LanguageManager.GetString("something_went_wrong", "Some thing went wrong.."));
            return;
        }
        var connection = Server;
        Task<string> request;
        try
        {
            request = provider.TokenAsync(false);
        }
        catch (Exception exception)
        {
            request = Task.FromException<string>(exception);
        }
        var mainThread = engine.MainThread;
        request.ContinueWith(done => mainThread.Post(() =>
        {
            if (!ReferenceEquals(connection, Server))
            {
                return;
            }
            if (!done.IsCompletedSuccessfully || string.IsNullOrEmpty(done.ResultOf()))
            {
                Log.Warning($"No current ID token for the zone login ({done.Exception?.InnerException?.GetType().Name ?? "empty"}); sign in again.");
                Loading.Instance?.Hide();
                Toast.Instance?.ShowError(LanguageManager.GetString("something_went_wrong", "Some thing went wrong.."));
                return;
            }
            SendZoneLogin(done.ResultOf());
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void SendZoneLogin(string token)
    {
        if (Server is not { } client)
        {
            return;
        }
        client.Login("", "", client.Zone ?? "", new ServerObject().PutUtfString(NetworkEntityService.TokenKey, token));
    }

    private void OnConnectionLost(ServerEvent serverEvent) => Trace("Connection failed: " + LogText.Escape(serverEvent.Reason));

    private void OnLogin(ServerEvent serverEvent)
    {
        var name = serverEvent.User?.Name ?? "";
        Trace("Login successful");
        Trace("Username is: " + LogText.Escape(name));
        Analytics.SetUserId(name);
        Analytics.LogLogin();
    }

    private void OnLoginError(ServerEvent serverEvent)
    {
        var message = serverEvent.ErrorMessage ?? "";
        Trace("Login failed: " + LogText.Escape(message));
        Loading.Instance?.Hide();
        // The text may quote what the server sent with the code (a ban reason): shown as written.
        Toast.Instance?.ShowPlainError(message);
        if (serverEvent.ErrorCode == OutdatedClientCode)
        {
            AppUpdateHandler.Instance?.ShowUpdateDialog(LanguageManager.GetText("install_latest_version", "Install the latest version.."));
        }
    }

    private void OnRoomJoin(ServerEvent serverEvent)
    {
    }

    private void OnExtensionResponse(ServerEvent serverEvent)
    {
        if (serverEvent.Command != RoomJoinedResponse)
        {
            return;
        }
        var rejoined = serverEvent.Parameters?.GetBool(RejoinedKey) ?? false;
        _rejoinPending = rejoined;
        var next = SceneAfterNextSignIn ?? SceneNames.Dashboard;
        SceneAfterNextSignIn = null;
        Engine.Current?.Scenes.LoadScene(rejoined ? SceneNames.Ludo : next);
    }

    private static void Trace(string text) => Log.Info(text);
}
