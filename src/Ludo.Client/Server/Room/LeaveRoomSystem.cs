using Common;
using Ludo.Protocol;
using Lobby;
using Platform;
using Platform.Entities;
using Platform.Logging;
using Platform.Network;

namespace Ludo;

/// <summary>
/// Leaves every table room the player sits in and loads the scene chosen for afterwards; the player stays
/// in the lobby room. The visit is marked left first, so waits still running for this table do nothing.
/// </summary>
public sealed class LeaveRoomSystem : ReactiveSystem<NetworkEntity>
{
    private readonly Contexts _contexts;
    private readonly OnlineTableVisit _visit;

    public LeaveRoomSystem(Contexts contexts, OnlineTableVisit visit)
        : base(contexts.network)
    {
        _contexts = contexts;
        _visit = visit;
    }

    protected override ICollector<NetworkEntity> GetTrigger(IContext<NetworkEntity> context) =>
        context.CreateCollector(NetworkMatcher.LeaveRoomCommand);

    protected override bool Filter(NetworkEntity entity) => entity.isLeaveRoomCommand;

    protected override void Execute(List<NetworkEntity> entities)
    {
        foreach (var entity in entities)
        {
            entity.isDestroy = true;
        }
        // Several leave commands in one frame are one leave.
        if (_visit.Left)
        {
            return;
        }
        _visit.MarkLeft();
        if (_contexts.network is { hasConnection: true, connection.value: { } server })
        {
            foreach (var room in server.JoinedRooms.Where(room => room.Name != BaseNetworkSystem.LobbyRoomName).ToList())
            {
                Log.Info("Leaving room: " + LogText.Escape(room.Name));
                server.LeaveRoom(room);
            }
            EmptyLocalVariables(server);
        }
        Loading.Instance?.Show("Loading..");
        var scene = _contexts.network.hasSceneToLoad ? _contexts.network.sceneToLoad.value : null;
        Engine.Current?.Scenes.LoadScene(scene ?? SceneNames.Dashboard);
    }

    private static void EmptyLocalVariables(IGameServerClient server)
    {
        if (server.MySelf is not { } me)
        {
            return;
        }
        foreach (var variable in me.GetVariables().ToList())
        {
            me.SetVariable(UserVariable.Empty(variable.Name));
        }
    }
}
