/*
 * Lists the lobby's systems in running order: connection set-up leads, messages and network events
 * come before flagged entities are destroyed, and tear-down closes the list.
 */
using Platform.Entities;
using Sources.Systems.Common.Network;

namespace Common;

/// <summary>The lobby's root system list.</summary>
public sealed class DashboardSystems : Feature
{
    public DashboardSystems(Contexts contexts)
    {
        Add(new InitializeDashboardConnectionSystem(contexts));
        Add(new ObjectMessageSendSystem(contexts));
        Add(new NetworkEventSystems(contexts));
        Add(new DestroySystem(contexts));
        Add(new ServerCommonSystem(contexts));
        Add(new DashboardTearDownSystem(contexts));
    }
}
