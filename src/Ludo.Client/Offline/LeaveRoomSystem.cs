using Platform;
using Platform.Entities;
using Platform.Logging;

namespace Offline;

/// <summary>Leaves an offline table: there is no room and no server, only the next scene to load.</summary>
public sealed class LeaveRoomSystem : ReactiveSystem<NetworkEntity>
{
    private readonly Contexts _contexts;

    public LeaveRoomSystem(Contexts contexts)
        : base(contexts.network)
    {
        _contexts = contexts;
    }

    protected override ICollector<NetworkEntity> GetTrigger(IContext<NetworkEntity> context) =>
        context.CreateCollector(NetworkMatcher.LeaveRoomCommand);

    protected override bool Filter(NetworkEntity entity) => entity.isLeaveRoomCommand;

    protected override void Execute(List<NetworkEntity> entities)
    {
        // The network context outlives the table, so the handled commands go with this frame.
        foreach (var entity in entities)
        {
            entity.isDestroy = true;
        }
        var network = _contexts.network;
        if (!network.hasSceneToLoad || string.IsNullOrEmpty(network.sceneToLoad.value))
        {
            Log.Error("Leaving the offline table without a scene to load; the table stays.");
            return;
        }
        Engine.RequireCurrent().Scenes.LoadScene(network.sceneToLoad.value);
    }
}
