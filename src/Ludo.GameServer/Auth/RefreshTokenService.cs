using System.Security.Cryptography;
using Ludo.GameServer.Hosting;
using Ludo.GameServer.Store;
using Microsoft.Extensions.Options;
using Microsoft.IdentityModel.Tokens;

namespace Ludo.GameServer.Auth;

/// <summary>Long-lived refresh tokens: random, stored only as hashes, rotated on each use; a reused one revokes its family.</summary>
public sealed class RefreshTokenService(
    IRefreshTokenStore store,
    IAccountStore accounts,
    IOptions<TokenOptions> options,
    TimeProvider time,
    ILogger<RefreshTokenService> logger)
{
    /// <summary>The first token of a new sign-in, and what the store keeps of it; it is valid once stored.</summary>
    public (string Token, NewRefreshToken Stored) StartSignIn()
    {
        var token = NewToken();
        return (token, new NewRefreshToken(Hash(token), Guid.NewGuid().ToString("N"), ExpiresAt()));
    }

    /// <summary>Spends the token; the account and the token that replaces it, or null when refused.</summary>
    public async Task<(string AccountId, string Next)?> RotateAsync(string? token, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(token))
        {
            return null;
        }
        var next = NewToken();
        var outcome = await store.RotateAsync(Hash(token), Hash(next), time.GetUtcNow(), ExpiresAt(), cancellationToken).ConfigureAwait(false);
        switch (outcome.Result)
        {
            case RefreshResult.Rotated:
                return (outcome.AccountId!, next);
            case RefreshResult.Reused:
                // Someone holds a copy of a spent token: end every session of this sign-in, the ID tokens too.
                await accounts.RevokeIdTokensAsync(outcome.AccountId!, cancellationToken).ConfigureAwait(false);
                logger.LogWarning("A spent refresh token was used again for account {Account}; its sign-in is revoked", outcome.AccountId);
                return null;
            case RefreshResult.Inactive:
                logger.LogInformation("A refresh token of account {Account}, which is not active, was refused; every sign-in of it is revoked", outcome.AccountId);
                return null;
            default:
                logger.LogInformation("Refresh token refused: {Result}", outcome.Result);
                return null;
        }
    }

    /// <summary>Ends the sign-in the token belongs to; the account, or null for an unknown token.</summary>
    public async Task<string?> RevokeAsync(string? token, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(token))
        {
            return null;
        }
        var accountId = await store.RevokeFamilyAsync(Hash(token), time.GetUtcNow(), cancellationToken).ConfigureAwait(false);
        if (accountId is not null)
        {
            await accounts.RevokeIdTokensAsync(accountId, cancellationToken).ConfigureAwait(false);
        }
        return accountId;
    }

    private DateTimeOffset ExpiresAt() => time.GetUtcNow() + options.Value.RefreshTokenLifetime;

    private static string NewToken() => Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));

    private static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)));
}
