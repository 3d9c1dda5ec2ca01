using Common;
using Lobby;
using Platform;
using Platform.Entities;
using Platform.Network;
using Platform.Scenes;

namespace Ludo.Client.Tests.Server.Room;

/// <summary>
/// An online table's network and room systems on a headless engine, against an in-memory game server
/// whose lobby room the player has joined. The destroy system is left out so tests see what was flagged.
/// </summary>
public sealed class OnlineTable : IDisposable
{
    private readonly Feature _systems = new();

    public OnlineTable()
    {
        foreach (var scene in new[] { SceneNames.Login, SceneNames.Dashboard, SceneNames.Ludo })
        {
            Host.Engine.Scenes.Register(scene, _ => { });
        }
        Contexts.network.SetConnection(Server);
        Server.SignIn("me");
        Lobby = Server.Join(Server.AddRoom(BaseNetworkSystem.LobbyRoomName), announce: false);
        NetworkEntityService.Singleton.Initialize(Contexts, offline: false);
        NetworkEntityService.Singleton.TokenProvider = Tokens;
        Refs.waitingForPlayerPanel = new SceneObject("WaitingForPlayers");
        Refs.noInternetPanel = new SceneObject("NoInternet");
        Refs.waitingForPlayerPanel.SetActive(false);
        Refs.noInternetPanel.SetActive(false);
        Contexts.ludo.SetRoroZezuvRefs(Refs);
        Contexts.network.ReplaceSceneToLoad(SceneNames.Dashboard);
        Loading = Loading.Create();
        Toast = Toast.Create();
        Host.Step(0);
        _systems.Add(new NetworkSystems(Contexts));
        _systems.Add(new RoomSystems(Contexts));
        _systems.Add(new ServerCommonSystem(Contexts));
    }

    public HeadlessHost Host { get; } = new();

    public Contexts Contexts { get; } = new();

    public InMemoryGameServerClient Server { get; } = new();

    public ScriptedTokenProvider Tokens { get; } = new();

    public Refs Refs { get; } = new();

    public InMemoryRoom Lobby { get; }

    public Loading Loading { get; }

    public Toast Toast { get; }

    public string ActiveScene => Host.Engine.Scenes.ActiveSceneName ?? "";

    public IEnumerable<InMemoryGameServerClient.ExtensionRequest> Joins =>
        Server.Requests.Where(r => r.Command.StartsWith("req::join::", StringComparison.Ordinal));

    public IEnumerable<LudoEntity> Ludo => Contexts.ludo.GetEntities();

    /// <summary>The table opens; the token of its chips request is answered at once.</summary>
    public void Start()
    {
        _systems.Initialize();
        Tokens.Answer(0, "tok");
    }

    /// <summary>One frame: the systems, then <paramref name="seconds"/> of engine time with its continuations.</summary>
    public void Frame(float seconds = 0)
    {
        _systems.Execute();
        _systems.Cleanup();
        Host.Step(seconds);
    }

    /// <summary>A table room with the local player and one other, its variables as a server publishes them.</summary>
    public InMemoryRoom TableRoom()
    {
        var room = Server.AddRoom("table-1").Set(RoomVariable.Of("gameState", "Stop")).Set(RoomVariable.Of("boot", 500));
        room.Seat(new InMemoryUser("me", isItMe: true).With(UserVariable.Of("slot", 0)));
        room.Seat(new InMemoryUser("ana").With(UserVariable.Of("slot", 2)));
        return room;
    }

    public void Respond(string command, Ludo.Protocol.ServerObject parameters) =>
        Server.Raise(new ServerEvent(ServerEventType.ExtensionResponse) { Command = command, Parameters = parameters });

    public void Dispose()
    {
        _systems.TearDown();
        NetworkEntityService.Singleton.TokenProvider = null;
        Host.Dispose();
    }
}
