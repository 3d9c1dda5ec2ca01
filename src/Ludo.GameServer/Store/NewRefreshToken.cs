namespace Ludo.GameServer.Store;

/// <summary>The stored side of a refresh token that starts a sign-in: its hash, its family and when it ends.</summary>
public sealed record NewRefreshToken(string Hash, string FamilyId, DateTimeOffset ExpiresAt);
