namespace Ludo.GameServer.Store;

/// <summary>Refresh tokens, kept only as their SHA-256 hashes, in families that share one sign-in.</summary>
public interface IRefreshTokenStore
{
    /// <summary>
    /// Spends <paramref name="tokenHash"/> and stores <paramref name="nextHash"/> in its family, as one transaction.
    /// A token spent before, or of a revoked family, revokes the whole family instead; a token of an account that is
    /// not active revokes every refresh token of that account.
    /// </summary>
    Task<RefreshOutcome> RotateAsync(string tokenHash, string nextHash, DateTimeOffset now, DateTimeOffset nextExpiresAt, CancellationToken cancellationToken = default);

    /// <summary>Revokes the family of the token; the account it belonged to, or null for an unknown token.</summary>
    Task<string?> RevokeFamilyAsync(string tokenHash, DateTimeOffset now, CancellationToken cancellationToken = default);
}
