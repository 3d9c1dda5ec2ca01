using Ludo.GameServer.Store;
using Ludo.Protocol;

namespace Ludo.GameServer.Zone;

/// <summary>One request as a handler sees it; <see cref="Account"/> is the verified account when the request carried a token.</summary>
public sealed record ExtensionRequest(Zone Zone, Session Session, Room? Room, string Command, ServerObject Parameters, Account? Account);
