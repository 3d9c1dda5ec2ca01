namespace Ludo.GameServer.Table;

/// <param name="PrivateCode">The six digits of a private room; null for a public table.</param>
/// <param name="CreatorId">Who created the private room and alone may start it.</param>
internal sealed record TableSetup(long Number, int Boot, int MaxPlayers, string? PrivateCode, string? CreatorId);
