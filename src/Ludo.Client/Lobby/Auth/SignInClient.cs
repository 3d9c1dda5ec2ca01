using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Common;

namespace Lobby;

/// <summary>
/// Our server's sign-in service over HTTP: guest sign-up, token refresh, display name, sign-out, and its
/// health address. Every call is bounded by the HTTP client's time-out; no token is ever put into an
/// exception's text.
/// </summary>
public sealed class SignInClient(HttpClient http) : IServiceHealth, IRemoteConfigSource
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private static readonly JsonSerializerOptions s_json = new(JsonSerializerDefaults.Web);

    /// <summary>A client of the service at <paramref name="address"/> with the default time-out.</summary>
    public static SignInClient For(Uri address, HttpMessageHandler? handler = null) =>
        new(new HttpClient(handler ?? new SocketsHttpHandler(), disposeHandler: true) { BaseAddress = address, Timeout = DefaultTimeout });

    public Uri? Address => http.BaseAddress;

    public Task<SignInResult> SignUpGuestAsync(string displayName, CancellationToken cancellationToken = default) =>
        PostAsync<SignInResult>("auth/guest", new { displayName }, null, cancellationToken);

    public Task<SignInResult> RefreshAsync(string refreshToken, CancellationToken cancellationToken = default) =>
        PostAsync<SignInResult>("auth/refresh", new { refreshToken }, null, cancellationToken);

    public async Task<string> SetDisplayNameAsync(string idToken, string displayName, CancellationToken cancellationToken = default) =>
        (await PostAsync<DisplayNameResult>("auth/display-name", new { displayName }, idToken, cancellationToken).ConfigureAwait(false)).DisplayName;

    public async Task SignOutAsync(string refreshToken, CancellationToken cancellationToken = default)
    {
        using var response = await http.PostAsJsonAsync("auth/sign-out", new { refreshToken }, s_json, cancellationToken).ConfigureAwait(false);
        EnsureSuccess(response, "sign-out");
    }

    public async Task<bool> IsAvailableAsync(TimeSpan timeout, CancellationToken cancellationToken = default)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        limit.CancelAfter(timeout);
        try
        {
            using var response = await http.GetAsync("health", limit.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception exception) when (exception is HttpRequestException or OperationCanceledException)
        {
            return false;
        }
    }

    public async Task<IReadOnlyDictionary<string, string>> FetchConfigAsync(CancellationToken cancellationToken = default)
    {
        using var response = await http.GetAsync("config", cancellationToken).ConfigureAwait(false);
        EnsureSuccess(response, "config");
        return await response.Content.ReadFromJsonAsync<Dictionary<string, string>>(s_json, cancellationToken).ConfigureAwait(false)
            ?? throw new SignInException(response.StatusCode, "The server sent an empty configuration.");
    }

    private async Task<T> PostAsync<T>(string path, object body, string? bearer, CancellationToken cancellationToken)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body, options: s_json) };
        if (bearer is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }
        using var response = await http.SendAsync(request, cancellationToken).ConfigureAwait(false);
        EnsureSuccess(response, path);
        return await response.Content.ReadFromJsonAsync<T>(s_json, cancellationToken).ConfigureAwait(false)
            ?? throw new SignInException(response.StatusCode, $"The sign-in service sent an empty answer to {path}.");
    }

    private static void EnsureSuccess(HttpResponseMessage response, string what)
    {
        if (!response.IsSuccessStatusCode)
        {
            throw new SignInException(response.StatusCode, $"The sign-in service refused {what} ({(int)response.StatusCode}).");
        }
    }

    private sealed record DisplayNameResult(string DisplayName);
}
