using Common;
using Offline;
using Platform.Entities;

namespace Ludo;

/// <summary>
/// The table's root system list. The mode's systems come first so that a command created since the
/// last frame is answered before the player, screen and event systems look at the result in the
/// same frame; destroy and tear-down come last. The mode is read once, here.
/// </summary>
public sealed class LudoSystems : Feature
{
    public LudoSystems(Contexts contexts)
    {
        Add(new ButtonClickHandleSystem(contexts));
        Add(GameData.Offline ? new OfflineSystems(contexts) : new NetworkSystems(contexts));
        Add(new RoomSystems(contexts));
        Add(new PlayerSystems(contexts));
        Add(new UiSystems(contexts));
        Add(new LudoEventSystems(contexts));
        Add(new NetworkEventSystems(contexts));
        Add(new ServerCommonSystem(contexts));
        Add(new DestroySystem(contexts));
        Add(new TearDownSystem(contexts));
    }
}
