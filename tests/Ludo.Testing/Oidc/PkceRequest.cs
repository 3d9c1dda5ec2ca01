using System.Security.Cryptography;
using System.Text;
using Microsoft.IdentityModel.Tokens;

namespace Ludo.Testing.Oidc;

/// <summary>
/// The client's half of one authorization: PKCE verifier, state and raw nonce, and the authorization URL made from
/// them. For server tests that play the client; the nonce sent to the provider is the SHA-256 hex of the raw one.
/// </summary>
public sealed record PkceRequest(string Verifier, string State, string RawNonce, Uri RedirectUri)
{
    public static PkceRequest Create(Uri? redirectUri = null) => new(
        Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32)),
        Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(16)),
        Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(24)),
        redirectUri ?? new Uri("http://127.0.0.1:50505/callback"));

    public string Challenge => Base64UrlEncoder.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(Verifier)));

    public string HashedNonce => HashNonce(RawNonce);

    public static string HashNonce(string rawNonce) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce)));

    public Uri AuthorizationUrl(Uri authorizationEndpoint, string clientId, string scopes = "openid", string? responseMode = null)
    {
        var fields = new Dictionary<string, string>
        {
            ["response_type"] = "code",
            ["client_id"] = clientId,
            ["redirect_uri"] = RedirectUri.ToString(),
            ["scope"] = scopes,
            ["state"] = State,
            ["nonce"] = HashedNonce,
            ["code_challenge"] = Challenge,
            ["code_challenge_method"] = "S256",
        };
        if (responseMode is not null)
        {
            fields["response_mode"] = responseMode;
        }
        var query = string.Join("&", fields.Select(field => $"{field.Key}={Uri.EscapeDataString(field.Value)}"));
        return new UriBuilder(authorizationEndpoint) { Query = query }.Uri;
    }
}
