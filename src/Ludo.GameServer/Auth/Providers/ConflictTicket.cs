namespace Ludo.GameServer.Auth.Providers;

/// <summary>What a conflict ticket was issued for.</summary>
public sealed record ConflictTicket(string CallerId, string OtherId, string ProviderId, DateTimeOffset ExpiresAt);
