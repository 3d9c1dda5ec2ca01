namespace Ludo.GameServer.Auth;

/// <summary>
/// The last ID token one session showed that passed the signature check: its commands carry the same token
/// again and again, and checking a signature is most of what a command costs.
/// </summary>
public sealed class TokenMemo
{
    private volatile Entry? _last;

    /// <summary>The claims of <paramref name="token"/> when it is the remembered one and has not expired.</summary>
    internal IdTokenClaims? Recall(string token, DateTimeOffset now) =>
        _last is { } last && string.Equals(last.Token, token, StringComparison.Ordinal) && now < last.Claims.Expires ? last.Claims : null;

    internal void Remember(string token, IdTokenClaims claims) => _last = new Entry(token, claims);

    private sealed record Entry(string Token, IdTokenClaims Claims);
}
