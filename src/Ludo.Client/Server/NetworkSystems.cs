using Platform.Entities;
using Sources.Systems.Common.Network;

namespace Ludo;

/// <summary>The table's mode systems when the game server decides every roll and move.</summary>
public sealed class NetworkSystems : Feature
{
    public NetworkSystems(Contexts contexts)
    {
        Add(new ObjectMessageSendSystem(contexts));
    }
}
