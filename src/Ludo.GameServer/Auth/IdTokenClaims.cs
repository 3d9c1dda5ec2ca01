namespace Ludo.GameServer.Auth;

/// <summary>What a checked ID token says: its subject, key generation and end, or why it was refused.</summary>
public sealed record IdTokenClaims(string? Subject, long Generation, DateTimeOffset Expires, string? Fault);
