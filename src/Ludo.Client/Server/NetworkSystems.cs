using Platform.Entities;
using Sources.Systems.Common.Network;

namespace Ludo;

/// <summary>The table's mode systems when the game server decides every roll and move.</summary>
public sealed class NetworkSystems : Feature
{
    public NetworkSystems(Contexts contexts)
    {
        var visit = new OnlineTableVisit();
        Add(new InitializeNetworkSystem(contexts, visit));
        Add(new LudoJoinRoomSystem(contexts));
        Add(new ObjectMessageSendSystem(contexts));
        Add(new LudoNotificationSystem(contexts));
        Add(new LeaveRoomSystem(contexts, visit));
        Add(new ResponseVarDestroySystem(contexts));
    }
}
