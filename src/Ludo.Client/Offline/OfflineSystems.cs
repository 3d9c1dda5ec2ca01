using Platform.Entities;

namespace Offline;

/// <summary>The table's mode systems when the game is played on this device only.</summary>
public sealed class OfflineSystems : Feature
{
    public OfflineSystems(Contexts contexts)
    {
        Add(new InitializeOfflineSystem(contexts));
        Add(new ObjectMessageSendSystem(contexts));
        Add(new RobotSystem(contexts));
        Add(new WinUISystem(contexts));
        Add(new LeaveRoomSystem(contexts));
    }
}
