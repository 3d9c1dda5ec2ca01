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
}
