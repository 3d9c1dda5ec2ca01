/*
 * Creates and checks the server's own ID tokens, which are JWTs signed with one ECDSA key. Issue
 * and ValidateAsync work from the same key and options, and the validation parameters are built
 * once in the constructor and shared by the checks. A check ends in an IdTokenClaims that holds
 * either the claims or a fault text. The token generation is only carried here; comparing it with
 * the account is left to the caller.
 */
using System.Security.Cryptography;
using Ludo.GameServer.Hosting;
using Ludo.GameServer.Store;
using Microsoft.Extensions.Options;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Ludo.GameServer.Auth;

/// <summary>Issues the short-lived signed ID tokens and checks them: signature, expiry, issuer, audience, subject.</summary>
public sealed class IdTokenService
{
    private const string GenerationClaim = "gen";

    private readonly SigningKey _key;
    private readonly TokenOptions _options;
    private readonly TimeProvider _time;
    /// <summary>
    /// With default times off, the handler adds none from the system clock; Issue sets them from
    /// the injected TimeProvider.
    /// </summary>
    private readonly JsonWebTokenHandler _handler = new() { SetDefaultTimesOnTokenCreation = false };
    private readonly TokenValidationParameters _validation;

    public IdTokenService(SigningKey key, IOptions<TokenOptions> options, TimeProvider time)
    {
        _key = key;
        _options = options.Value;
        _time = time;
        // The one algorithm listed must be the one Issue signs with, or the server would refuse
        // its own tokens.
        _validation = TokenLifetime.Strict(_options.Issuer, _options.Audience, [key.Key], [SecurityAlgorithms.EcdsaSha256], _options.ClockSkew, time);
    }

    public TimeSpan Lifetime => _options.IdTokenLifetime;

    public string Issue(Account account)
    {
        // One clock reading serves all three times, so the token spans exactly its lifetime:
        // issued at 12:00 for 15 minutes, it ends at 12:15.
        var now = _time.GetUtcNow().UtcDateTime;
        return _handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = _options.Issuer,
            Audience = _options.Audience,
            IssuedAt = now,
            NotBefore = now,
            Expires = now + _options.IdTokenLifetime,
            Claims = new Dictionary<string, object>
            {
                [JwtRegisteredClaimNames.Sub] = account.Id,
                [JwtRegisteredClaimNames.Jti] = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(12)),
                [GenerationClaim] = account.TokenGeneration,
            },
            SigningCredentials = new SigningCredentials(_key.Key, SecurityAlgorithms.EcdsaSha256),
        });
    }

    /// <summary>Checks the token's form, signature and claims; the account behind it is checked by <see cref="TokenVerifier"/>.</summary>
    public async Task<IdTokenClaims> ValidateAsync(string token)
    {
        var result = await _handler.ValidateTokenAsync(token, _validation).ConfigureAwait(false);
        if (!result.IsValid)
        {
            // On a refusal the subject is null and the generation 0 means nothing, so callers must
            // look at Fault first.
            return new IdTokenClaims(null, 0, default, Describe(result.Exception));
        }
        var subject = result.Claims.TryGetValue(JwtRegisteredClaimNames.Sub, out var sub) ? sub as string : null;
        if (string.IsNullOrEmpty(subject))
        {
            return new IdTokenClaims(null, 0, default, "no subject");
        }
        // The claim's number type depends on how the handler parsed it, so it is converted and not
        // cast. A token without the claim gets -1, which differs from the 0 of a refused token.
        var generation = result.Claims.TryGetValue(GenerationClaim, out var gen) ? Convert.ToInt64(gen, System.Globalization.CultureInfo.InvariantCulture) : -1;
        // ValidTo is in UTC, so the offset must be zero.
        return new IdTokenClaims(subject, generation, new DateTimeOffset(result.SecurityToken.ValidTo, TimeSpan.Zero), null);
    }

    // Names the kind of fault only: exception messages of the library can quote the token.
    private static string Describe(Exception? fault) => fault switch
    {
        SecurityTokenInvalidLifetimeException or SecurityTokenExpiredException => "expired or not yet valid",
        SecurityTokenSignatureKeyNotFoundException => "signed with an unknown key",
        SecurityTokenInvalidSignatureException => "bad signature",
        SecurityTokenInvalidIssuerException => "wrong issuer",
        SecurityTokenInvalidAudienceException => "wrong audience",
        SecurityTokenInvalidAlgorithmException => "wrong algorithm",
        SecurityTokenMalformedException or ArgumentException => "malformed",
        _ => "invalid",
    };
}
