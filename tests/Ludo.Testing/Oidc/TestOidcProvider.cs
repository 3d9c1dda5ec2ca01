/*
 * Runs a Kestrel web application inside the test process that plays the provider side of the
 * authorization code flow with PKCE. StartAsync maps the routes, starts the server and only then
 * fills Issuer from the bound address, which every URL is built from. Authorize keeps an
 * IssuedCode under a fresh code; TokenAsync takes it out again and has IdToken turn it into a
 * signed token. AuthorizeAsync and BrowseAsync are the browser's side and reach the same endpoints
 * over HTTP. Handlers run on server threads while the test changes settings, so codes, keys and
 * the approving player are shared under _lock.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Ludo.Testing.Oidc;

/// <summary>
/// A small OpenID Connect provider on a free loopback port for tests: discovery document, keys, an authorization
/// endpoint that approves at once (or cancels, as the test says) and redirects to the loopback redirect URI, and
/// a token endpoint that checks the client, the code, the redirect URI and the PKCE verifier. Faults of the ID
/// token, an unavailable or hanging provider and a key rotation are switches the test flips.
/// </summary>
public sealed partial class TestOidcProvider : IAsyncDisposable
{
    public const string DefaultClientId = "ludo-desktop-test";

    /// <summary>
    /// Counted from the approval; an exchange at exactly one minute is already refused.
    /// </summary>
    private static readonly TimeSpan s_codeLifetime = TimeSpan.FromMinutes(1);
    private static readonly TimeSpan s_tokenLifetime = TimeSpan.FromMinutes(5);

    private readonly WebApplication _app;
    private readonly TimeProvider _time;
    /// <summary>
    /// Guards _codes, _published, _signing, _subject, _name and _cancelNext. The request counters
    /// use Interlocked instead.
    /// </summary>
    private readonly object _lock = new();
    /// <summary>
    /// Keyed by the code itself. The first exchange removes an entry; a code that is not exchanged
    /// stays, even when expired.
    /// </summary>
    private readonly Dictionary<string, IssuedCode> _codes = new(StringComparer.Ordinal);
    /// <summary>
    /// Only grows, so tokens signed before a rotation can still be verified by their key id.
    /// </summary>
    private readonly List<RsaSecurityKey> _published = [];
    /// <summary>
    /// With default times on, the handler would fill missing times from the machine's clock, which
    /// may differ from _time. As it is, a token carries only the times IdToken sets.
    /// </summary>
    private readonly JsonWebTokenHandler _handler = new() { SetDefaultTimesOnTokenCreation = false };

    // Made once: a key takes long enough to make that a loaded machine would feel it in every forged token.
    private readonly RSA _forger = RSA.Create(2048);
    /// <summary>
    /// The last entry of _published at all times, so a client that fetches the keys afresh can find
    /// it.
    /// </summary>
    private RsaSecurityKey _signing;
    private string _subject = "user-1";
    private string _name = "Provider Player";
    private bool _cancelNext;
    /// <summary>
    /// The counters rise inside the endpoints, so a request stopped by Hanging or Unavailable is
    /// not counted.
    /// </summary>
    private int _discoveryRequests;
    private int _keyRequests;
    private int _tokenRequests;

    /// <summary>
    /// Private because an instance is usable only after StartAsync has set Issuer.
    /// </summary>
    private TestOidcProvider(WebApplication app, TimeProvider time)
    {
        _app = app;
        _time = time;
        _signing = NewKey("key-1");
        _published.Add(_signing);
    }

    /// <summary>
    /// Ends in a slash and is null until StartAsync has read the port. Tokens and discovery use
    /// IssuerText, without the slash.
    /// </summary>
    public Uri Issuer { get; private set; } = null!;

    public Uri AuthorizationEndpoint => new(Issuer, "authorize");

    public string ClientId { get; } = DefaultClientId;

    /// <summary>
    /// 24 random bytes become 32 base64url characters, none of which form or percent encoding
    /// changes.
    /// </summary>
    public string ClientSecret { get; } = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(24));

    /// <summary>What is wrong with the ID tokens issued from now on.</summary>
    public IdTokenFault Fault { get; set; }

    /// <summary>Every endpoint answers 503 while set.</summary>
    public bool Unavailable { get; set; }

    /// <summary>Every endpoint holds the request without answering while set, until the caller gives up.</summary>
    public bool Hanging { get; set; }

    /// <summary>The next redirects carry a state other than the one of their authorization request.</summary>
    public bool WrongState { get; set; }

    public int DiscoveryRequests => Volatile.Read(ref _discoveryRequests);

    public int KeyRequests => Volatile.Read(ref _keyRequests);

    public int TokenRequests => Volatile.Read(ref _tokenRequests);

    /// <param name="time">The clock of the tokens' times and the codes' expiry; the machine's by default.</param>
    public static async Task<TestOidcProvider> StartAsync(TimeProvider? time = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose, so the real port is known only once the server has
        // started.
        builder.WebHost.UseKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var provider = new TestOidcProvider(app, time ?? TimeProvider.System);
        // Routes are mapped before Issuer exists; that works because the handlers read Issuer per
        // request and not here.
        provider.Map();
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        provider.Issuer = new Uri(address.TrimEnd('/') + "/");
        return provider;
    }

    /// <summary>Who approves the authorizations from now on.</summary>
    public void Approve(string subject, string name = "Provider Player")
    {
        // Also takes back a pending Cancel. Codes already issued keep the player they were
        // approved for.
        lock (_lock)
        {
            _subject = subject;
            _name = name;
            _cancelNext = false;
        }
    }

    /// <summary>The next authorization is declined by the player: it redirects with error=access_denied.</summary>
    public void Cancel()
    {
        // The flag is used up by the first authorization request that passes the checks; one
        // answered with 400 leaves it set.
        lock (_lock)
        {
            _cancelNext = true;
        }
    }

    /// <summary>Signs from now on with a new key, published next to the old one.</summary>
    public void RotateKey()
    {
        lock (_lock)
        {
            // Numbered by the keys published so far: the first rotation finds one and makes key-2.
            // Both fields change under one lock, so no request sees a signing key that is not
            // published.
            _signing = NewKey($"key-{_published.Count + 1}");
            _published.Add(_signing);
        }
    }

    /// <summary>Stops listening: the provider is down, its port refuses connections.</summary>
    public Task StopAsync() => _app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        // The application goes first, since its token endpoint may sign with _forger.
        await _app.DisposeAsync();
        _forger.Dispose();
    }

    /// <summary>Opens an authorization URL as a browser would and returns where the provider sends it back.</summary>
    public async Task<AuthorizationReply> AuthorizeAsync(Uri authorizationUrl)
    {
        // Redirects are not followed, so the Location can be read here and the redirect URI is not
        // called yet.
        using var browser = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false });
        using var response = await browser.GetAsync(authorizationUrl);
        if (response.StatusCode == HttpStatusCode.Redirect && response.Headers.Location is { } location)
        {
            var fields = Microsoft.AspNetCore.WebUtilities.QueryHelpers.ParseQuery(location.Query)
                .ToDictionary(pair => pair.Key, pair => pair.Value.ToString(), StringComparer.Ordinal);
            // The whole query has moved into the fields, so the URI is kept without it.
            return new AuthorizationReply(new UriBuilder(location) { Query = "" }.Uri, fields, FormPost: false);
        }
        var page = await response.Content.ReadAsStringAsync();
        if (response.StatusCode == HttpStatusCode.OK && FormAction().Match(page) is { Success: true } action)
        {
            // Decoding undoes the HtmlEncode of FormPostPage, so the fields come back as Authorize
            // set them.
            var fields = HiddenField().Matches(page).ToDictionary(
                match => WebUtility.HtmlDecode(match.Groups[1].Value),
                match => WebUtility.HtmlDecode(match.Groups[2].Value),
                StringComparer.Ordinal);
            return new AuthorizationReply(new Uri(WebUtility.HtmlDecode(action.Groups[1].Value)), fields, FormPost: true);
        }
        // Refusals land here: the 400 answers of Authorize and the 503 of an unavailable provider.
        throw new HttpRequestException($"The authorization page answered {(int)response.StatusCode}: {page}");
    }

    /// <summary>
    /// Plays the whole browser step: opens the authorization URL, then delivers the provider's answer to the
    /// redirect URI (a GET with the query, or the posted form). Returns the redirect URI's answer.
    /// </summary>
    public async Task<HttpResponseMessage> BrowseAsync(Uri authorizationUrl, CancellationToken cancellationToken = default)
    {
        // Throws when the provider refuses, and then the redirect URI is not called.
        var reply = await AuthorizeAsync(authorizationUrl);
        // This client does follow redirects, so the caller gets the last page. The body is
        // buffered before the call returns and stays readable after the client is disposed.
        using var browser = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        return reply.FormPost
            ? await browser.PostAsync(reply.RedirectUri, new FormUrlEncodedContent(reply.Fields), cancellationToken)
            : await browser.GetAsync(reply.WithQuery(), cancellationToken);
    }

    private void Map()
    {
        // Runs before the endpoints. Hanging is tested first and wins when both switches are set.
        _app.Use(async (context, next) =>
        {
            if (Hanging)
            {
                // The delay ends only when the request is aborted, so clearing Hanging does not
                // release requests already held. The empty continuation keeps that cancellation
                // from surfacing as an exception.
                await Task.Delay(Timeout.Infinite, context.RequestAborted).ContinueWith(_ => { }, TaskScheduler.Default);
                return;
            }
            if (Unavailable)
            {
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                return;
            }
            await next(context);
        });
        _app.MapGet("/.well-known/openid-configuration", () =>
        {
            Interlocked.Increment(ref _discoveryRequests);
            return Results.Json(new Dictionary<string, object>
            {
                ["issuer"] = IssuerText,
                ["authorization_endpoint"] = new Uri(Issuer, "authorize").ToString(),
                ["token_endpoint"] = new Uri(Issuer, "token").ToString(),
                ["jwks_uri"] = new Uri(Issuer, "jwks").ToString(),
                ["response_types_supported"] = new[] { "code" },
                ["response_modes_supported"] = new[] { "query", "form_post" },
                ["subject_types_supported"] = new[] { "public" },
                ["id_token_signing_alg_values_supported"] = new[] { "RS256" },
                ["code_challenge_methods_supported"] = new[] { "S256" },
                ["token_endpoint_auth_methods_supported"] = new[] { "client_secret_post", "client_secret_basic" },
            });
        });
        _app.MapGet("/jwks", () =>
        {
            Interlocked.Increment(ref _keyRequests);
            lock (_lock)
            {
                // ToArray matters: the JSON is written after the lock is released, when a lazy
                // sequence would run over _published while RotateKey adds to it.
                return Results.Json(new { keys = _published.Select(PublicJwk).ToArray() });
            }
        });
        _app.MapGet("/authorize", Authorize);
        _app.MapPost("/token", TokenAsync);
    }

    // The issuer as it appears in the discovery document and the tokens: without the trailing slash.
    private string IssuerText => Issuer.ToString().TrimEnd('/');

    /// <summary>
    /// Faulty requests are answered with 400 on the spot; only a cancelled authorization is
    /// reported to the redirect URI as an error.
    /// </summary>
    private IResult Authorize(HttpRequest request)
    {
        var query = request.Query;
        // A missing parameter reads as an empty string, so the checks below need no null case.
        string Field(string name) => query[name].ToString();
        if (Field("client_id") != ClientId || Field("response_type") != "code")
        {
            return Results.BadRequest("unknown client or response type");
        }
        // Any port and path will do, since a desktop client listens on whatever port it got; https
        // is refused.
        if (!Uri.TryCreate(Field("redirect_uri"), UriKind.Absolute, out var redirect) || !redirect.IsLoopback || redirect.Scheme != Uri.UriSchemeHttp)
        {
            return Results.BadRequest("the redirect URI must be an http loopback address");
        }
        // A SHA-256 hash has 32 bytes, which base64url writes as 43 characters without padding, so
        // anything shorter cannot be an S256 challenge.
        if (Field("code_challenge_method") != "S256" || Field("code_challenge").Length < 43)
        {
            return Results.BadRequest("PKCE with S256 is required");
        }
        // With WrongState a state of abc comes back as not-abc, on approvals and cancellations
        // alike.
        var state = WrongState ? "not-" + Field("state") : Field("state");
        var fields = new Dictionary<string, string>(StringComparer.Ordinal) { ["state"] = state };
        lock (_lock)
        {
            // Tested and cleared under one lock, so one Cancel declines one request even when two
            // arrive together.
            if (_cancelNext)
            {
                _cancelNext = false;
                fields["error"] = "access_denied";
            }
            else
            {
                var code = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(24));
                // Player and nonce are fixed here, at approval, while Fault is read only when the
                // token is made. The token request must repeat the redirect URI exactly as
                // Uri.ToString gives it.
                _codes[code] = new IssuedCode(redirect.ToString(), Field("code_challenge"), Field("nonce"), _subject, _name, _time.GetUtcNow() + s_codeLifetime);
                fields["code"] = code;
            }
        }
        // Any other response_mode, or none, gets the redirect with a query.
        return Field("response_mode") == "form_post"
            ? Results.Content(FormPostPage(redirect, fields), "text/html; charset=utf-8")
            : Results.Redirect(new AuthorizationReply(redirect, fields, FormPost: false).WithQuery().ToString());
    }

    /// <summary>
    /// Checks the client and the grant type before it touches the code, so a request refused for
    /// either leaves the code usable.
    /// </summary>
    private async Task<IResult> TokenAsync(HttpRequest request)
    {
        Interlocked.Increment(ref _tokenRequests);
        if (!request.HasFormContentType)
        {
            return TokenError("invalid_request", StatusCodes.Status400BadRequest);
        }
        var form = await request.ReadFormAsync();
        string Field(string name) => form[name].ToString();
        var (clientId, secret) = ClientCredentials(request, Field("client_id"), Field("client_secret"));
        if (clientId != ClientId || secret != ClientSecret)
        {
            return TokenError("invalid_client", StatusCodes.Status401Unauthorized);
        }
        if (Field("grant_type") != "authorization_code")
        {
            return TokenError("unsupported_grant_type", StatusCodes.Status400BadRequest);
        }
        IssuedCode? issued;
        // Removing under the lock means that of two simultaneous exchanges only one gets the
        // record; the other finds null and is refused.
        lock (_lock)
        {
            // A code is spent by its first exchange, right or wrong, as real providers do.
            _codes.Remove(Field("code"), out issued);
        }
        // Repeats the client's S256 step: SHA-256 over the ASCII verifier, then base64url, to
        // compare with the challenge kept at approval.
        var challenge = Base64UrlEncoder.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(Field("code_verifier"))));
        // Unknown, spent, expired and mismatched codes share one error, so the answer does not
        // tell which check failed.
        if (issued is null || issued.ExpiresAt <= _time.GetUtcNow() || issued.RedirectUri != Field("redirect_uri") || issued.Challenge != challenge)
        {
            return TokenError("invalid_grant", StatusCodes.Status400BadRequest);
        }
        return Results.Json(new Dictionary<string, object>
        {
            ["access_token"] = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(24)),
            ["token_type"] = "Bearer",
            ["expires_in"] = (int)s_tokenLifetime.TotalSeconds,
            ["id_token"] = IdToken(issued),
        });
    }

    /// <summary>
    /// Each fault changes one aspect of the token and leaves the others valid, so a test that sees
    /// a rejection knows which check caused it.
    /// </summary>
    private string IdToken(IssuedCode issued)
    {
        // Read once, so a switch flipped meanwhile cannot mix two faults in one token.
        var fault = Fault;
        var now = _time.GetUtcNow().UtcDateTime;
        // At 12:00 an expired token is issued at 11:40 and, with the ten minutes given below,
        // ended at 11:50.
        var issuedAt = fault == IdTokenFault.Expired ? now - TimeSpan.FromMinutes(20) : now;
        var claims = new Dictionary<string, object>
        {
            [JwtRegisteredClaimNames.Sub] = issued.Subject,
            ["name"] = issued.Name,
            ["email"] = issued.Subject + "@provider.test",
        };
        if (fault != IdTokenFault.MissingNonce)
        {
            // Otherwise the nonce is returned just as the authorization request sent it.
            claims[JwtRegisteredClaimNames.Nonce] = fault == IdTokenFault.WrongNonce ? PkceRequest.HashNonce("another nonce") : issued.Nonce;
        }
        RsaSecurityKey key;
        lock (_lock)
        {
            // The forged key borrows the published key's id, so the client finds a key to check
            // with and fails on the signature, not on an unknown key.
            key = fault == IdTokenFault.ForgedSignature ? new RsaSecurityKey(_forger) { KeyId = _signing.KeyId } : _signing;
        }
        // Without signing credentials the handler writes a token with an empty signature part,
        // which is the Unsigned case.
        var descriptor = new SecurityTokenDescriptor
        {
            Issuer = fault == IdTokenFault.WrongIssuer ? "http://127.0.0.1:1/" : IssuerText,
            Audience = fault == IdTokenFault.WrongAudience ? "someone-else" : ClientId,
            IssuedAt = issuedAt,
            Expires = issuedAt + (fault == IdTokenFault.Expired ? TimeSpan.FromMinutes(10) : s_tokenLifetime),
            Claims = claims,
            SigningCredentials = fault == IdTokenFault.Unsigned ? null : new SigningCredentials(key, SecurityAlgorithms.RsaSha256),
        };
        return _handler.CreateToken(descriptor);
    }

    /// <summary>
    /// A Basic header takes precedence over the form fields.
    /// </summary>
    private static (string ClientId, string Secret) ClientCredentials(HttpRequest request, string formId, string formSecret)
    {
        if (AuthenticationHeaderValue.TryParse(request.Headers.Authorization.ToString(), out var header)
            && header.Scheme == "Basic" && header.Parameter is { } parameter)
        {
            // Split at the first colon and decoded only afterwards, so an encoded colon stays in
            // its part: a%3Ab:s gives a:b and s. Without a colon both come back empty and the
            // client is refused.
            var pair = Encoding.UTF8.GetString(Convert.FromBase64String(parameter)).Split(':', 2);
            return pair.Length == 2 ? (Uri.UnescapeDataString(pair[0]), Uri.UnescapeDataString(pair[1])) : ("", "");
        }
        return (formId, formSecret);
    }

    private static IResult TokenError(string error, int status) => Results.Json(new { error }, statusCode: status);

    /// <summary>
    /// Holds the private half too, for signing; PublicJwk publishes only the public one.
    /// </summary>
    private static RsaSecurityKey NewKey(string keyId) => new(RSA.Create(2048)) { KeyId = keyId };

    private static Dictionary<string, string> PublicJwk(RsaSecurityKey key)
    {
        // An RSA public key consists of modulus and exponent, so both are present here.
        var parameters = key.Rsa.ExportParameters(includePrivateParameters: false);
        return new Dictionary<string, string>
        {
            ["kty"] = "RSA",
            ["use"] = "sig",
            ["alg"] = "RS256",
            ["kid"] = key.KeyId,
            ["n"] = Base64UrlEncoder.Encode(parameters.Modulus!),
            ["e"] = Base64UrlEncoder.Encode(parameters.Exponent!),
        };
    }

    /// <summary>
    /// A real browser submits the form on load; AuthorizeAsync reads it with FormAction and
    /// HiddenField, so the markup and those patterns must change together.
    /// </summary>
    private static string FormPostPage(Uri redirect, Dictionary<string, string> fields)
    {
        // Encoding turns quotes into entities, so a value cannot end its attribute early and the
        // patterns can stop at the next quote.
        var inputs = string.Concat(fields.Select(field =>
            $"<input type=\"hidden\" name=\"{WebUtility.HtmlEncode(field.Key)}\" value=\"{WebUtility.HtmlEncode(field.Value)}\">"));
        return $"<html><body onload=\"document.forms[0].submit()\"><form method=\"post\" action=\"{WebUtility.HtmlEncode(redirect.ToString())}\">{inputs}</form></body></html>";
    }

    [GeneratedRegex("<form method=\"post\" action=\"([^\"]*)\">")]
    private static partial Regex FormAction();

    /// <summary>
    /// Group 1 is the name and group 2 the value, both still HTML-encoded.
    /// </summary>
    [GeneratedRegex("<input type=\"hidden\" name=\"([^\"]*)\" value=\"([^\"]*)\">")]
    private static partial Regex HiddenField();

    /// <summary>
    /// What the token endpoint needs to check an exchange and to fill the ID token.
    /// </summary>
    private sealed record IssuedCode(string RedirectUri, string Challenge, string Nonce, string Subject, string Name, DateTimeOffset ExpiresAt);
}
