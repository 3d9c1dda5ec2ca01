using Common;
using Ludo.Protocol;
using Platform.Logging;

namespace Sources.Systems.Common.Network;

/// <summary>
/// Sends each pending command to the game server: to the room it names, or to the room joined last. A
/// command with nowhere to go is dropped with an error line; it is never retried.
/// </summary>
public sealed class ObjectMessageSendSystem(Contexts contexts) : ObjectMessageSystem(contexts)
{
    protected override void Handle(NetworkEntity entity, CommandType command, ServerObject message)
    {
        var network = Contexts.network;
        var client = network.hasConnection ? network.connection.value : null;
        var room = client is null
            ? null
            : entity.hasRoomName ? RoomNamed(client, entity.roomName.value) : client.LastJoinedRoom;
        var wireName = command.GetDescription();
        if (client is null || room is not { IsJoined: true } || string.IsNullOrEmpty(wireName))
        {
            Log.Error("Fail to send extension request..");
            return;
        }
        Log.Info("Extension Request: " + wireName + " to Room: " + LogText.Escape(room.Name));
        client.SendExtensionRequest(wireName, message, room);
    }

    private static Platform.Network.IServerRoom? RoomNamed(Platform.Network.IGameServerClient client, string? name) =>
        name is null ? null : client.GetRoomByName(name);
}
