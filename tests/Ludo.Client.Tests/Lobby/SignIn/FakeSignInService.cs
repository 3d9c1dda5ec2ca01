/*
 * Answers the client's sign-in calls in memory, in place of a network. SendAsync records each
 * request, then picks the answer by path; the order of the cases matters, as guarded ones catch
 * missing or bad tokens before the plain ones run. SignedIn issues every token pair and is also
 * handed to FakeAccounts as its session callback, so guest, refresh and provider sign-ins share
 * the same token tables. Caller turns an ID token back into a user.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Ludo.Client.Tests.Lobby.SignIn;

/// <summary>
/// Our server's sign-in service as an HTTP handler, for tests: guest sign-up, refresh with rotation (a used
/// refresh token is refused), display name, sign-out, health, and the accounts' calls of <see cref="Accounts"/>. Tests read what was asked in <see cref="Requests"/>.
/// </summary>
public sealed class FakeSignInService : HttpMessageHandler
{
    private static readonly JsonSerializerOptions s_json = new(JsonSerializerDefaults.Web);

    private readonly ConcurrentDictionary<string, string> _refreshTokens = new();
    private readonly ConcurrentDictionary<string, string> _idTokens = new();
    /// <summary>
    /// One counter numbers both guests and sessions: the first guest is user-1 with id-2 and
    /// refresh-2, and its first refresh gives id-3.
    /// </summary>
    private int _issued;

    public ConcurrentQueue<(string Path, JsonElement Body)> Requests { get; } = new();

    /// <summary>Seconds an ID token lives.</summary>
    public int ExpiresIn { get; set; } = 900;

    /// <summary>When false, every call fails as an unreachable server's would.</summary>
    public bool Up { get; set; } = true;

    /// <summary>
    /// The ID token issued last, to any user; the display-name call accepts no other.
    /// </summary>
    public string LastIdToken { get; private set; } = "";

    /// <summary>The remote configuration served at "config" (by default our server's defaults); none (404) when null.</summary>
    public IReadOnlyDictionary<string, string>? Config { get; set; } = new Dictionary<string, string>
    {
        ["latest_release"] = "0.0.0",
        ["update_message"] = "",
        ["in_maintenance"] = "false",
        ["maintenance_desc"] = "",
        ["download_url_android"] = "",
    };

    public FakeAccounts Accounts { get; } = new();

    public int Count(string path) => Requests.Count(request => request.Path == path);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Thrown before the request is recorded, so calls made while the service is down do not
        // appear in Requests or Count.
        if (!Up)
        {
            throw new HttpRequestException("Connection refused");
        }
        var path = request.RequestUri!.AbsolutePath;
        // A request without content is recorded with an undefined JsonElement, on which
        // GetProperty throws, so only paths that read no body may come without one.
        var body = request.Content is null ? default : await request.Content.ReadFromJsonAsync<JsonElement>(cancellationToken);
        Requests.Enqueue((path, body));
        switch (path)
        {
            // With Config null the guard fails and the path falls to the default case, a 404.
            case "/config" when Config is { } config:
                return JsonAnswer(HttpStatusCode.OK, config);
            case "/health":
                return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("ok") };
            case "/auth/guest":
                var name = body.GetProperty("displayName").GetString()!.Trim();
                var guest = Accounts.Add($"user-{Interlocked.Increment(ref _issued)}", name);
                return SignedIn(guest.UserId, name);
            case "/auth/refresh":
                var presented = body.GetProperty("refreshToken").GetString()!;
                // Removing the token is what makes it single-use: presenting it again finds
                // nothing and gets 401, as does the token of a retired account.
                return _refreshTokens.TryRemove(presented, out var user) && !Accounts[user].Retired
                    ? SignedIn(user, Accounts[user].Name)
                    : JsonAnswer(HttpStatusCode.Unauthorized, new { error = "The session has ended; sign in again." });
            case "/auth/sign-out":
                // An unknown token is ignored, so signing out twice gives 204 both times.
                _refreshTokens.TryRemove(body.GetProperty("refreshToken").GetString()!, out _);
                return new HttpResponseMessage(HttpStatusCode.NoContent);
            case "/auth/display-name" when request.Headers.Authorization is not { Scheme: "Bearer" } bearer || bearer.Parameter != LastIdToken:
                return JsonAnswer(HttpStatusCode.Unauthorized, new { error = "The sign-in token is not valid." });
            case "/auth/display-name":
                return JsonAnswer(HttpStatusCode.OK, new { displayName = body.GetProperty("displayName").GetString() });
            case "/auth/providers":
                return JsonAnswer(HttpStatusCode.OK, Accounts.ProviderList());
            // No authorization header means a sign-in without a caller. This has to come before
            // the next case, which would refuse it.
            case "/auth/provider" when request.Headers.Authorization is null:
                return await Accounts.ProviderSignInAsync(body, null, SignedIn);
            // A header that names no live user is refused here instead of being treated as a new
            // sign-in. The cases below can therefore rely on a caller.
            case "/auth/provider" or "/auth/link-conflict" or "/auth/account" or "/auth/unlink" when Caller(request) is not { } caller:
                return FakeAccounts.Refusal(HttpStatusCode.Unauthorized, "session_invalid", "The sign-in token is not valid.");
            case "/auth/provider":
                return await Accounts.ProviderSignInAsync(body, Caller(request), SignedIn);
            case "/auth/link-conflict":
                return Accounts.ResolveConflict(body, Caller(request)!, SignedIn);
            case "/auth/account":
                return Accounts.Describe(Caller(request)!);
            case "/auth/unlink":
                return Accounts.Unlink(body, Caller(request)!);
            default:
                return new HttpResponseMessage(HttpStatusCode.NotFound);
        }
    }

    /// <summary>
    /// Accepts any ID token issued so far, not just the last, as long as its account is not
    /// retired.
    /// </summary>
    private string? Caller(HttpRequestMessage request) =>
        request.Headers.Authorization is { Scheme: "Bearer", Parameter: { } token } && _idTokens.TryGetValue(token, out var userId)
        && !Accounts[userId].Retired ? userId : null;

    /// <summary>
    /// Issues a new token pair without withdrawing earlier ones, so a user can hold several
    /// sessions at once.
    /// </summary>
    private HttpResponseMessage SignedIn(string userId, string name)
    {
        var serial = Interlocked.Increment(ref _issued);
        var refresh = $"refresh-{serial}";
        _refreshTokens[refresh] = userId;
        LastIdToken = $"id-{serial}";
        _idTokens[LastIdToken] = userId;
        return JsonAnswer(HttpStatusCode.OK, new { userId, displayName = name, idToken = LastIdToken, refreshToken = refresh, expiresIn = ExpiresIn });
    }

    private static HttpResponseMessage JsonAnswer(HttpStatusCode status, object value) =>
        new(status) { Content = JsonContent.Create(value, options: s_json) };
}
