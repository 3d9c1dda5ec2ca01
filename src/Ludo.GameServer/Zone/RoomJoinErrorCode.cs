namespace Ludo.GameServer.Zone;

/// <summary>Why a room could not be joined.</summary>
public enum RoomJoinErrorCode : short
{
    AlreadyJoined = 19,
    RoomFull = 20,
    RoomNotFound = 22,
}
