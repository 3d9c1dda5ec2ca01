using Ludo.Protocol;

namespace Ludo.GameServer.Zone;

/// <summary>One request as a handler sees it, its token (when it needs one) already checked to be of the session's user.</summary>
public sealed record ExtensionRequest(Zone Zone, Session Session, Room? Room, string Command, ServerObject Parameters);
