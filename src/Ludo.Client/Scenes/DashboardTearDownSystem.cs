using Platform.Entities;

namespace Common;

/// <summary>When the lobby closes, drops the lobby screens' network listeners; the table context is left alone.</summary>
public sealed class DashboardTearDownSystem(Contexts contexts) : ITearDownSystem
{
    private readonly IGroup<NetworkEntity> _listeners = ListenerEntities.Group(contexts.network);

    public void TearDown() => ListenerEntities.DestroyAll(_listeners);
}
