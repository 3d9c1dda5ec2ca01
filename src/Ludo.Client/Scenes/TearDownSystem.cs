using Common;
using Platform.Entities;

namespace Ludo;

/// <summary>
/// When the table closes, drops the network listeners and empties the table context, so that the
/// next table can set its unique components again.
/// </summary>
public sealed class TearDownSystem(Contexts contexts) : ITearDownSystem
{
    private readonly IGroup<NetworkEntity> _listeners = ListenerEntities.Group(contexts.network);

    public void TearDown()
    {
        ListenerEntities.DestroyAll(_listeners);
        var ludo = contexts.ludo;
        ludo.DestroyAllEntities();
        ludo.ResetCreationIndex();
        ludo.ClearComponentPools();
        ludo.Reset();
    }
}
