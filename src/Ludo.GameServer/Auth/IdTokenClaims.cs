namespace Ludo.GameServer.Auth;

/// <summary>What a checked ID token says: its subject and key generation, or why it was refused.</summary>
public sealed record IdTokenClaims(string? Subject, long Generation, string? Fault);
