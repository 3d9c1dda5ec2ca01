namespace Ludo.Protocol.Framing;

/// <summary>
/// What a frame carries. Values below 64 travel from the client to the server, the others the other way,
/// so a side that receives a kind of the wrong direction knows the peer is broken.
/// </summary>
public enum FrameKind : byte
{
    Login = 1,
    Resume = 2,
    Logout = 3,
    ExtensionRequest = 4,
    SubscribeRoomGroup = 5,
    SetUserVariables = 6,
    LeaveRoom = 7,
    Ping = 8,

    LoginOk = 64,
    LoginError = 65,
    ResumeOk = 66,
    ResumeError = 67,
    RoomJoin = 68,
    RoomJoinError = 69,
    RoomVariablesUpdate = 70,
    UserVariablesUpdate = 71,
    UserEnterRoom = 72,
    UserExitRoom = 73,
    ExtensionResponse = 74,
    RoomGroup = 75,
    Pong = 76,
    Disconnect = 77,
}
