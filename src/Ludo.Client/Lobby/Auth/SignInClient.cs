using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Common;
using Platform.Logging;
using Platform.Network;

namespace Lobby;

/// <summary>
/// Our server's sign-in service over HTTP: guest sign-up, token refresh, display name, sign-out, the
/// provider sign-in with its link, conflict, unlink and account calls, and its health address. Every call is bounded by the HTTP client's time-out; no token is ever put into an
/// exception's text. Given the server's gateways, each call goes to the sign-in address of the gateway in use,
/// and a call that gets no answer there moves the game on to the next gateway (the call itself is not repeated:
/// a refresh that reached the service may have rotated the refresh token already).
/// </summary>
public sealed class SignInClient(HttpClient http, ServerGateways? gateways = null) : IServiceHealth, IRemoteConfigSource
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private static readonly JsonSerializerOptions s_json = new(JsonSerializerDefaults.Web);

    /// <summary>A client of the service at <paramref name="address"/> with the default time-out.</summary>
    public static SignInClient For(Uri address, HttpMessageHandler? handler = null) =>
        new(new HttpClient(handler ?? new SocketsHttpHandler(), disposeHandler: true) { BaseAddress = address, Timeout = DefaultTimeout });

    /// <summary>A client of the sign-in addresses of <paramref name="gateways"/>, each gateway having one, with the default time-out.</summary>
    /// <exception cref="ArgumentException">A gateway has no sign-in address.</exception>
    public static SignInClient For(ServerGateways gateways, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(gateways);
        if (gateways.All.FirstOrDefault(gateway => gateway.SignIn is null) is { } without)
        {
            throw new ArgumentException($"The gateway {without} has no sign-in address.", nameof(gateways));
        }
        return new(new HttpClient(handler ?? new SocketsHttpHandler(), disposeHandler: true) { Timeout = DefaultTimeout }, gateways);
    }

    /// <summary>Where the next call goes.</summary>
    public Uri? Address => gateways?.Current.SignIn ?? http.BaseAddress;

    public Task<SignInResult> SignUpGuestAsync(string displayName, CancellationToken cancellationToken = default) =>
        PostAsync<SignInResult>("auth/guest", new { displayName }, null, cancellationToken);

    public Task<SignInResult> RefreshAsync(string refreshToken, CancellationToken cancellationToken = default) =>
        PostAsync<SignInResult>("auth/refresh", new { refreshToken }, null, cancellationToken);

    public async Task<string> SetDisplayNameAsync(string idToken, string displayName, CancellationToken cancellationToken = default) =>
        (await PostAsync<DisplayNameResult>("auth/display-name", new { displayName }, idToken, cancellationToken).ConfigureAwait(false)).DisplayName;

    /// <summary>The providers this server has configured and can reach now.</summary>
    public async Task<IReadOnlyList<SignInProvider>> GetProvidersAsync(CancellationToken cancellationToken = default) =>
        (await SendAsync<ProviderList>(HttpMethod.Get, "auth/providers", null, null, cancellationToken).ConfigureAwait(false)).Providers ?? [];

    /// <summary>Signs in with the provider's code; with <paramref name="bearer"/> it links the provider to the caller instead.</summary>
    /// <exception cref="SignInException">Refused; a link conflict carries <see cref="SignInException.Conflict"/>.</exception>
    public Task<ProviderSignInResult> ProviderSignInAsync(ProviderGrant grant, string? bearer, CancellationToken cancellationToken = default) =>
        SendAsync<ProviderSignInResult>(HttpMethod.Post, "auth/provider",
            new { grant.ProviderId, grant.Code, grant.CodeVerifier, grant.RedirectUri, grant.Nonce }, bearer, cancellationToken);

    public Task<ProviderSignInResult> ResolveLinkConflictAsync(string bearer, string ticket, LinkKeep keep, CancellationToken cancellationToken = default) =>
        SendAsync<ProviderSignInResult>(HttpMethod.Post, "auth/link-conflict",
            new { ticket, keep = keep == LinkKeep.Current ? "current" : "other" }, bearer, cancellationToken);

    public Task<AccountInfo> GetAccountAsync(string bearer, CancellationToken cancellationToken = default) =>
        SendAsync<AccountInfo>(HttpMethod.Get, "auth/account", null, bearer, cancellationToken);

    public Task<AccountInfo> UnlinkAsync(string bearer, string providerId, CancellationToken cancellationToken = default) =>
        SendAsync<AccountInfo>(HttpMethod.Post, "auth/unlink", new { providerId }, bearer, cancellationToken);

    public async Task SignOutAsync(string refreshToken, CancellationToken cancellationToken = default)
    {
        using var response = await ExchangeAsync(HttpMethod.Post, "auth/sign-out", new { refreshToken }, null, null, cancellationToken).ConfigureAwait(false);
        await EnsureSuccessAsync(response, "sign-out", cancellationToken).ConfigureAwait(false);
    }

    public async Task<bool> IsAvailableAsync(TimeSpan timeout, CancellationToken cancellationToken = default)
    {
        try
        {
            using var response = await ExchangeAsync(HttpMethod.Get, "health", null, null, timeout, cancellationToken).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception exception) when (exception is HttpRequestException or OperationCanceledException)
        {
            return false;
        }
    }

    public async Task<IReadOnlyDictionary<string, string>> FetchConfigAsync(CancellationToken cancellationToken = default)
    {
        using var response = await ExchangeAsync(HttpMethod.Get, "config", null, null, null, cancellationToken).ConfigureAwait(false);
        await EnsureSuccessAsync(response, "config", cancellationToken).ConfigureAwait(false);
        return await response.Content.ReadFromJsonAsync<Dictionary<string, string>>(s_json, cancellationToken).ConfigureAwait(false)
            ?? throw new SignInException(response.StatusCode, "The server sent an empty configuration.");
    }

    private Task<T> PostAsync<T>(string path, object body, string? bearer, CancellationToken cancellationToken) =>
        SendAsync<T>(HttpMethod.Post, path, body, bearer, cancellationToken);

    private async Task<T> SendAsync<T>(HttpMethod method, string path, object? body, string? bearer, CancellationToken cancellationToken)
    {
        using var response = await ExchangeAsync(method, path, body, bearer, null, cancellationToken).ConfigureAwait(false);
        await EnsureSuccessAsync(response, path, cancellationToken).ConfigureAwait(false);
        return await response.Content.ReadFromJsonAsync<T>(s_json, cancellationToken).ConfigureAwait(false)
            ?? throw new SignInException(response.StatusCode, $"The sign-in service sent an empty answer to {path}.");
    }

    /// <summary>
    /// Sends one request to the gateway in use (or the client's own address); when that gateway gives no answer
    /// at all, within the client's time-out or <paramref name="timeout"/>, the next gateway is the one in use.
    /// </summary>
    private async Task<HttpResponseMessage> ExchangeAsync(HttpMethod method, string path, object? body, string? bearer, TimeSpan? timeout, CancellationToken cancellationToken)
    {
        var gateway = gateways?.Current;
        var target = gateway?.SignIn is { } root ? new Uri(root, path) : new Uri(path, UriKind.Relative);
        using var request = new HttpRequestMessage(method, target) { Content = body is null ? null : JsonContent.Create(body, options: s_json) };
        if (bearer is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        if (timeout is { } within)
        {
            limit.CancelAfter(within);
        }
        try
        {
            return await http.SendAsync(request, limit.Token).ConfigureAwait(false);
        }
        catch (Exception exception) when (gateway is not null && !cancellationToken.IsCancellationRequested
            && exception is HttpRequestException { StatusCode: null } or OperationCanceledException)
        {
            var next = gateways!.MoveOnFrom(gateway);
            if (next != gateway)
            {
                Log.Warning($"The sign-in service of {gateway} did not answer ({exception.GetType().Name}); the game moves on to {next}.");
            }
            throw;
        }
    }

    private static async Task EnsureSuccessAsync(HttpResponseMessage response, string what, CancellationToken cancellationToken)
    {
        if (response.IsSuccessStatusCode)
        {
            return;
        }
        Refusal? refusal = null;
        try
        {
            refusal = await response.Content.ReadFromJsonAsync<Refusal>(s_json, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is JsonException or NotSupportedException or InvalidOperationException)
        {
            // A refusal without our body (a proxy's page) has no code: the status alone speaks.
        }
        var code = refusal?.Code;
        throw new SignInException(response.StatusCode,
            $"The sign-in service refused {what} ({(int)response.StatusCode}{(code is null ? "" : " " + code)}).",
            code, refusal?.Error, refusal?.Conflict);
    }

    private sealed record DisplayNameResult(string DisplayName);

    private sealed record ProviderList(IReadOnlyList<SignInProvider>? Providers);

    private sealed record Refusal(string? Error, string? Code, LinkConflict? Conflict);
}
