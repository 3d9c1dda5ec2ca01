using Microsoft.IdentityModel.Tokens;

namespace Ludo.GameServer.Auth;

/// <summary>The time check of a token on the server's own clock (the token library would read the machine's).</summary>
internal static class TokenLifetime
{
    public static bool Holds(TimeProvider time, DateTime? notBefore, DateTime? expires, TimeSpan skew)
    {
        // The skew moves our clock, not the token's times: the library passes DateTime.MinValue for a missing
        // "not before" after a failed signature, and that minus the skew cannot be represented.
        var now = time.GetUtcNow().UtcDateTime;
        return expires is { } end && now - skew < end && (notBefore is not { } start || now + skew >= start);
    }

    /// <summary>
    /// What every ID token we accept must pass, ours or a provider's: signed by one of <paramref name="keys"/> with one
    /// of <paramref name="algorithms"/>, from the issuer, for the audience, and within its lifetime on <paramref name="time"/>.
    /// </summary>
    public static TokenValidationParameters Strict(
        string issuer, string audience, IEnumerable<SecurityKey> keys, IEnumerable<string> algorithms, TimeSpan skew, TimeProvider time) => new()
    {
        ValidIssuer = issuer,
        ValidAudience = audience,
        IssuerSigningKeys = keys,
        ValidAlgorithms = algorithms,
        RequireSignedTokens = true,
        RequireExpirationTime = true,
        ValidateIssuer = true,
        ValidateAudience = true,
        ValidateLifetime = true,
        ValidateIssuerSigningKey = true,
        TryAllIssuerSigningKeys = false,
        ClockSkew = skew,
        LifetimeValidator = (notBefore, expires, _, parameters) => Holds(time, notBefore, expires, parameters.ClockSkew),
    };
}
