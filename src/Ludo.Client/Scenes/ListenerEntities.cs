using Platform.Entities;

namespace Common;

/// <summary>The network entities that carry listeners of the network events; scenes drop them when they close.</summary>
public static class ListenerEntities
{
    public static IGroup<NetworkEntity> Group(NetworkContext network) =>
        network.GetGroup(NetworkMatcher.AnyOf(
            NetworkMatcher.AnyIntVarListener,
            NetworkMatcher.AnyDoubleVarListener,
            NetworkMatcher.AnyServerArrayVarListener,
            NetworkMatcher.AnyServerObjectVarListener,
            NetworkMatcher.AnyPingPongCommandListener));

    public static void DestroyAll(IGroup<NetworkEntity> group)
    {
        // A snapshot, because destroying an entity takes it out of the group being walked.
        foreach (var entity in group.GetEntities().ToArray())
        {
            if (entity.isEnabled)
            {
                entity.Destroy();
            }
        }
    }
}
