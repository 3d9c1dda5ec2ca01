/*
 * Signs a player in through one OpenID Connect provider. SignInAsync takes the metadata, posts the
 * authorization code to the token endpoint and verifies the ID token that comes back, which gives
 * the player's provider account and name. The metadata joins the discovery document's endpoints
 * with the signing keys and is replaced whole, never changed in place. A fresh copy is read
 * without waiting, while both methods that replace it hold the same semaphore. Network failures,
 * timeouts and unreadable JSON become a SignInRefusal; the caller's own cancellation passes
 * through.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Ludo.GameServer.Store;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Ludo.GameServer.Auth.Providers;

/// <summary>
/// One OpenID Connect provider: its discovery document and keys (cached, the keys read again for a key id we do not
/// know), the exchange of an authorization code at its token endpoint, and the check of the ID token it returns.
/// Nothing of a code, a token or the client secret is logged or put into an exception's text.
/// </summary>
public sealed class OidcProvider
{
    /// <summary>
    /// These are public-key algorithms only, so a token must be signed by the holder of a private
    /// key. An HMAC entry here would rest the check on a shared secret instead of the provider's
    /// published keys.
    /// </summary>
    private static readonly string[] s_algorithms =
    [
        SecurityAlgorithms.RsaSha256, SecurityAlgorithms.RsaSha384, SecurityAlgorithms.RsaSha512,
        SecurityAlgorithms.EcdsaSha256, SecurityAlgorithms.EcdsaSha384, SecurityAlgorithms.RsaSsaPssSha256,
    ];

    private readonly SignInProviderOptions _options;
    private readonly SignInOptions _settings;
    private readonly HttpClient _http;
    private readonly TimeProvider _time;
    private readonly ILogger _logger;
    /// <summary>
    /// Held while the metadata or its keys are read and replaced, so that one request reads and the
    /// others wait for its result. It is not reentrant: code that holds it must not call
    /// MetadataAsync or ReadKeysAgainAsync.
    /// </summary>
    private readonly SemaphoreSlim _reading = new(1, 1);
    private readonly JsonWebTokenHandler _handler = new();
    /// <summary>
    /// Null until the first read succeeds; a failed read leaves the earlier value in place. It is
    /// volatile because MetadataAsync looks at it before taking the semaphore.
    /// </summary>
    private volatile ProviderMetadata? _metadata;

    internal OidcProvider(SignInProviderOptions options, SignInOptions settings, HttpClient http, TimeProvider time, ILogger logger)
    {
        _options = options;
        _settings = settings;
        _http = http;
        _time = time;
        _logger = logger;
    }

    public string ProviderId => _options.ProviderId;

    public string ClientId => _options.ClientId;

    public string Scopes => _options.Scopes;

    public string ResponseMode => _options.ResponseMode;

    /// <summary>Where the client sends the player's browser; from the discovery document.</summary>
    public async Task<Uri> AuthorizationEndpointAsync(CancellationToken cancellationToken) =>
        (await MetadataAsync(cancellationToken).ConfigureAwait(false)).AuthorizationEndpoint;

    /// <summary>Exchanges the code and checks the ID token that comes back; the player's provider account.</summary>
    /// <exception cref="SignInRefusal">The provider refused, could not be reached, or its token is not to be trusted.</exception>
    public async Task<ProviderIdentity> SignInAsync(string code, string codeVerifier, string redirectUri, string rawNonce, CancellationToken cancellationToken)
    {
        var metadata = await MetadataAsync(cancellationToken).ConfigureAwait(false);
        var idToken = await ExchangeAsync(metadata, code, codeVerifier, redirectUri, cancellationToken).ConfigureAwait(false);
        return await VerifyAsync(idToken, rawNonce, cancellationToken).ConfigureAwait(false);
    }

    private async Task<string> ExchangeAsync(ProviderMetadata metadata, string code, string codeVerifier, string redirectUri, CancellationToken cancellationToken)
    {
        // The redirect address must repeat the one used in the authorization request, and the
        // verifier must match the PKCE challenge sent there; a provider refuses the code when
        // either differs.
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code,
            ["redirect_uri"] = redirectUri,
            ["code_verifier"] = codeVerifier,
            ["client_id"] = _options.ClientId,
            ["client_secret"] = _options.ClientSecret,
        });
        // Accepting a refusal lets the JSON of a 4xx answer through, so that the error can be
        // sorted below.
        using var document = await SendAsync(() => new HttpRequestMessage(HttpMethod.Post, metadata.TokenEndpoint) { Content = form }, "token endpoint", acceptRefusal: true, cancellationToken).ConfigureAwait(false);
        var root = document.RootElement;
        if (root.TryGetProperty("error", out var error))
        {
            var kind = error.ValueKind == JsonValueKind.String ? error.GetString() : "?";
            // These two errors concern our own registration and not the player's code, so they are
            // logged as errors and reported as an unavailable provider. Any other, such as
            // invalid_grant or one that is not a string, counts as a rejected code.
            if (kind is "invalid_client" or "unauthorized_client")
            {
                _logger.LogError("Provider {Provider} refused our client credentials ({Error}); check its client id and secret", ProviderId, kind);
                throw SignInRefusal.ProviderUnavailable();
            }
            _logger.LogInformation("Provider {Provider} refused an authorization code ({Error})", ProviderId, kind);
            throw SignInRefusal.CodeRejected();
        }
        if (!root.TryGetProperty("id_token", out var idToken) || idToken.ValueKind != JsonValueKind.String)
        {
            _logger.LogWarning("Provider {Provider} answered a code exchange without an ID token", ProviderId);
            throw SignInRefusal.ProviderUnavailable();
        }
        return idToken.GetString()!;
    }

    private async Task<ProviderIdentity> VerifyAsync(string idToken, string rawNonce, CancellationToken cancellationToken)
    {
        // Usually the cached copy that the exchange used; it is read anew if its lifetime ran out
        // in between.
        var metadata = await MetadataAsync(cancellationToken).ConfigureAwait(false);
        var result = await _handler.ValidateTokenAsync(idToken, Validation(metadata)).ConfigureAwait(false);
        // The token names a key missing from the cached set, as happens after the provider changes
        // its keys. The keys are read again and the check is repeated once. When the keys were
        // read too recently the answer is null, the first result stands and the token is refused
        // as "signature".
        if (result.Exception is SecurityTokenSignatureKeyNotFoundException && await ReadKeysAgainAsync(metadata, cancellationToken).ConfigureAwait(false) is { } fresh)
        {
            result = await _handler.ValidateTokenAsync(idToken, Validation(fresh)).ConfigureAwait(false);
        }
        if (!result.IsValid)
        {
            throw Refuse(Describe(result.Exception), result.Exception?.GetType().Name);
        }
        // A claim that is present but not a string counts as missing, so a number or a list reads
        // as null in the checks below.
        string? Claim(string name) => result.Claims.TryGetValue(name, out var value) ? value as string : null;
        var subject = Claim(JwtRegisteredClaimNames.Sub);
        // A subject in OpenID Connect is at most 255 characters long.
        if (string.IsNullOrEmpty(subject) || subject.Length > 255)
        {
            throw Refuse("malformed");
        }
        // This claim names the client the token was issued to. It is optional, but when given it
        // must be our client id, even though the audience has already matched.
        if (Claim("azp") is { } party && party != _options.ClientId)
        {
            throw Refuse("audience");
        }
        // The token must carry the SHA-256 of the raw nonce as 64 lower-case hex digits, not the
        // raw nonce itself, so the authorization request has to send that hash. This ties the
        // token to one sign-in: a token obtained for another has a different nonce and fails.
        var expected = Encoding.ASCII.GetBytes(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce))));
        var nonce = Claim(JwtRegisteredClaimNames.Nonce);
        if (nonce is null || !CryptographicOperations.FixedTimeEquals(expected, Encoding.UTF8.GetBytes(nonce)))
        {
            throw Refuse("nonce");
        }
        // The link keeps the issuer as the discovery document spells it, including any trailing
        // slash. The name may be null.
        return new ProviderIdentity(new ProviderLink(ProviderId, metadata.Issuer, subject), Claim("name") ?? Claim("given_name"));
    }

    /// <summary>
    /// Built for each check, because the keys may just have been replaced. The expected audience is
    /// our client id.
    /// </summary>
    private TokenValidationParameters Validation(ProviderMetadata metadata) =>
        TokenLifetime.Strict(metadata.Issuer, _options.ClientId, metadata.Keys, s_algorithms, _settings.ClockSkew, _time);

    /// <summary>
    /// Returns the refusal for the caller to throw, so the compiler sees that the path ends there.
    /// The cause is only an exception's type name; "claims" marks a refusal by our own checks,
    /// after the library accepted the token.
    /// </summary>
    private SignInRefusal Refuse(string fault, string? cause = null)
    {
        _logger.LogWarning("ID token of provider {Provider} refused: {Fault} ({Cause})", ProviderId, fault, cause ?? "claims");
        return SignInRefusal.IdToken(fault);
    }

    // Names the kind of fault only: exception messages of the library can quote the token.
    private static string Describe(Exception? fault) => fault switch
    {
        SecurityTokenInvalidLifetimeException or SecurityTokenExpiredException or SecurityTokenNotYetValidException or SecurityTokenNoExpirationException => "expired",
        SecurityTokenSignatureKeyNotFoundException or SecurityTokenInvalidSignatureException or SecurityTokenInvalidAlgorithmException => "signature",
        SecurityTokenInvalidIssuerException => "issuer",
        SecurityTokenInvalidAudienceException => "audience",
        _ => "malformed",
    };

    private async Task<ProviderMetadata> MetadataAsync(CancellationToken cancellationToken)
    {
        if (_metadata is { } known && _time.GetUtcNow() - known.ReadAt < _settings.MetadataLifetime)
        {
            return known;
        }
        // The wait stands outside the try because a cancelled wait has not taken the semaphore and
        // must not release it.
        await _reading.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            // Another request may have renewed the metadata while this one waited. Without this
            // second look, ten waiting requests would read the provider ten times in a row.
            if (_metadata is { } meanwhile && _time.GetUtcNow() - meanwhile.ReadAt < _settings.MetadataLifetime)
            {
                return meanwhile;
            }
            var discovery = await ReadDiscoveryAsync(cancellationToken).ConfigureAwait(false);
            var keys = await ReadKeysAsync(discovery.KeySetUri, cancellationToken).ConfigureAwait(false);
            var now = _time.GetUtcNow();
            // Stored only after both reads succeeded, so no request sees endpoints whose keys are
            // still missing.
            return _metadata = discovery with { Keys = keys, ReadAt = now, KeysReadAt = now };
        }
        finally
        {
            _reading.Release();
        }
    }

    /// <summary>The metadata with the keys read again, unless they were read too recently; null then.</summary>
    private async Task<ProviderMetadata?> ReadKeysAgainAsync(ProviderMetadata stale, CancellationToken cancellationToken)
    {
        await _reading.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            var current = _metadata ?? stale;
            // Another request renewed the keys after the caller took its copy, so these are
            // returned without asking the provider, however recent they are.
            if (current.KeysReadAt > stale.KeysReadAt)
            {
                return current;
            }
            // Limits how often unknown key ids can cause a read. With an interval of 5 minutes and
            // keys read at 10:00, a token at 10:03 gets null and one at 10:05 starts a new read.
            if (_time.GetUtcNow() - current.KeysReadAt < _settings.KeyRefreshInterval)
            {
                return null;
            }
            var keys = await ReadKeysAsync(current.KeySetUri, cancellationToken).ConfigureAwait(false);
            // Only KeysReadAt moves. ReadAt stays, so renewing the keys does not prolong the life
            // of the discovery document.
            return _metadata = current with { Keys = keys, KeysReadAt = _time.GetUtcNow() };
        }
        finally
        {
            _reading.Release();
        }
    }

    private async Task<ProviderMetadata> ReadDiscoveryAsync(CancellationToken cancellationToken)
    {
        // Trimming the slash first gives the same address whether or not the configured issuer
        // ends with one.
        var address = new Uri(_options.Issuer.TrimEnd('/') + "/.well-known/openid-configuration");
        using var document = await SendAsync(() => new HttpRequestMessage(HttpMethod.Get, address), "discovery document", acceptRefusal: false, cancellationToken).ConfigureAwait(false);
        var root = document.RootElement;
        // Gives null for a missing or non-string value, and also when the root is not an object,
        // so a malformed document ends in the refusal below.
        string? Text(string name) => root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        var issuer = Text("issuer");
        // A document that names another issuer is not this provider's, whatever answered at its address.
        if (issuer is null || issuer.TrimEnd('/') != _options.Issuer.TrimEnd('/')
            || Endpoint(Text("authorization_endpoint")) is not { } authorization
            || Endpoint(Text("token_endpoint")) is not { } token
            || Endpoint(Text("jwks_uri")) is not { } keys)
        {
            _logger.LogWarning("The discovery document of provider {Provider} lacks an endpoint or names another issuer", ProviderId);
            throw SignInRefusal.ProviderUnavailable();
        }
        // The key list is empty and both times are unset here; MetadataAsync fills in all three
        // before it stores the record.
        return new ProviderMetadata(issuer, authorization, token, keys, [], default, default);
    }

    private async Task<IReadOnlyList<SecurityKey>> ReadKeysAsync(Uri address, CancellationToken cancellationToken)
    {
        using var document = await SendAsync(() => new HttpRequestMessage(HttpMethod.Get, address), "key set", acceptRefusal: false, cancellationToken).ConfigureAwait(false);
        try
        {
            // Keys that the set marks for another use, such as encryption, are left out. The array
            // is complete before the document is disposed.
            return new JsonWebKeySet(document.RootElement.GetRawText()).GetSigningKeys().ToArray();
        }
        catch (ArgumentException)
        {
            _logger.LogWarning("The key set of provider {Provider} could not be read", ProviderId);
            throw SignInRefusal.ProviderUnavailable();
        }
    }

    // Only https, except a provider on this machine's loopback address (a provider run for tests or development).
    private static Uri? Endpoint(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)) ? uri : null;

    /// <summary>Sends the request and reads its JSON answer; a refusal's JSON too when <paramref name="acceptRefusal"/> (a 4xx of the token endpoint).</summary>
    private async Task<JsonDocument> SendAsync(Func<HttpRequestMessage> request, string what, bool acceptRefusal, CancellationToken cancellationToken)
    {
        try
        {
            using var message = request();
            using var response = await _http.SendAsync(message, cancellationToken).ConfigureAwait(false);
            var refused = (int)response.StatusCode is >= 400 and < 500;
            // A 5xx always ends here, and a 4xx does unless the caller accepts refusals. Beyond
            // this point, refused therefore implies acceptRefusal.
            if (!response.IsSuccessStatusCode && !(acceptRefusal && refused))
            {
                _logger.LogWarning("Provider {Provider} answered {Status} for its {What}", ProviderId, (int)response.StatusCode, what);
                throw SignInRefusal.ProviderUnavailable();
            }
            var document = await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false), cancellationToken: cancellationToken).ConfigureAwait(false);
            // The kind is checked first because TryGetProperty throws on anything but an object. A
            // refusal passes on only as an object with an "error", such as a 400 with
            // invalid_grant.
            if (refused && document.RootElement.ValueKind != JsonValueKind.Object)
            {
                document.Dispose();
                throw SignInRefusal.CodeRejected();
            }
            if (refused && !document.RootElement.TryGetProperty("error", out _))
            {
                document.Dispose();
                _logger.LogWarning("Provider {Provider} answered {Status} without an error for its {What}", ProviderId, (int)response.StatusCode, what);
                throw SignInRefusal.CodeRejected();
            }
            // The caller now owns the document and must dispose it, after copying out what it
            // needs.
            return document;
        }
        catch (Exception fault) when (fault is HttpRequestException or JsonException || (fault is OperationCanceledException && !cancellationToken.IsCancellationRequested))
        {
            // HttpClient reports its own timeout as a cancellation as well. The filter tells them
            // apart by the caller's token: if that was not cancelled, it was a timeout and becomes
            // a refusal.
            _logger.LogWarning("Provider {Provider} could not be read for its {What}: {Fault}", ProviderId, what, fault is OperationCanceledException ? "timed out" : fault.GetType().Name);
            throw SignInRefusal.ProviderUnavailable();
        }
    }
}
