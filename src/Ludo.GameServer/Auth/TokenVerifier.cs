using Ludo.GameServer.Store;

namespace Ludo.GameServer.Auth;

/// <summary>Checks an ID token and the account behind it, for the zone login and for every command that carries one.</summary>
public sealed class TokenVerifier(IdTokenService tokens, AccountStandings accounts, TimeProvider time, ILogger<TokenVerifier> logger)
{
    /// <summary>The account the token is for, read from the store, or the fault; the token itself is never logged.</summary>
    public async Task<TokenCheck> VerifyAsync(string? token, string where, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(token))
        {
            return Refuse(where, "missing", null);
        }
        var claims = await tokens.ValidateAsync(token).ConfigureAwait(false);
        return claims.Subject is null
            ? Refuse(where, claims.Fault ?? "invalid", null)
            : Check(await accounts.FindAsync(claims.Subject, cancellationToken).ConfigureAwait(false), claims, where);
    }

    /// <summary>
    /// The check of a command of a logged-in session: a token the session showed before is not checked for its
    /// signature again until it expires, and the account's standing may be <see cref="AccountStandings.Lifetime"/>
    /// old. A banned or blocked account is refused here too, not only at login.
    /// </summary>
    /// <remarks>The account's coins may be as old as its standing; a handler reads the store for coins.</remarks>
    public async Task<TokenCheck> VerifyCommandAsync(string? token, string where, TokenMemo memo, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(token))
        {
            return Refuse(where, "missing", null);
        }
        var claims = memo.Recall(token, time.GetUtcNow());
        if (claims is null)
        {
            claims = await tokens.ValidateAsync(token).ConfigureAwait(false);
            if (claims.Subject is null)
            {
                return Refuse(where, claims.Fault ?? "invalid", null);
            }
            memo.Remember(token, claims);
        }
        var check = Check(await accounts.FindStandingAsync(claims.Subject!, cancellationToken).ConfigureAwait(false), claims, where);
        return check.Account is { Status: not AccountStatus.Active } account
            ? Refuse(where, account.Status == AccountStatus.Banned ? "banned" : "blocked", account.Id)
            : check;
    }

    private TokenCheck Check(Account? account, IdTokenClaims claims, string where)
    {
        if (account is null)
        {
            return Refuse(where, "unknown account", claims.Subject);
        }
        if (account.Status == AccountStatus.Retired)
        {
            return Refuse(where, "retired", claims.Subject);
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
