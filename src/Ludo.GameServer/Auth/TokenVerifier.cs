using Ludo.GameServer.Store;

namespace Ludo.GameServer.Auth;

/// <summary>Checks an ID token and the account behind it, for the zone login and for every command that carries one.</summary>
public sealed class TokenVerifier(IdTokenService tokens, IAccountStore accounts, ILogger<TokenVerifier> logger)
{
    /// <summary>The account the token is for, or the fault; the token itself is never logged.</summary>
    public async Task<TokenCheck> VerifyAsync(string? token, string where, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(token))
        {
            return Refuse(where, "missing", null);
        }
        var claims = await tokens.ValidateAsync(token).ConfigureAwait(false);
        if (claims.Subject is null)
        {
            return Refuse(where, claims.Fault ?? "invalid", null);
        }
        var account = await accounts.FindAsync(claims.Subject, cancellationToken).ConfigureAwait(false);
        if (account is null)
        {
            return Refuse(where, "unknown account", claims.Subject);
        }
        if (account.TokenGeneration != claims.Generation)
        {
            return Refuse(where, "revoked", claims.Subject);
        }
        return new TokenCheck(account, null);
    }

    private TokenCheck Refuse(string where, string fault, string? subject)
    {
        logger.LogWarning("ID token refused at {Where}: {Fault} (subject {Subject})", where, fault, subject ?? "-");
        return new TokenCheck(null, fault);
    }
}
