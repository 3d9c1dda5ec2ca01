/*
 * Runs the server together with two local identity providers and gives the account tests their
 * client calls and a view into the database. StartAsync starts the providers first and configures
 * the server from them. A sign-in then takes two steps: AuthorizeAsync gets a code from a
 * provider, and PostAsync hands it to the server, with an ID token when the code is to be linked
 * to an existing account. SignInAsync joins both steps and demands success, while RefusalAsync
 * reads an answer that should have failed. The remaining helpers read or change accounts and
 * ledger, and search the logs.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Ludo.GameServer.Auth.Providers;
using Ludo.GameServer.Store;
using Ludo.Testing.Oidc;
using Ludo.Testing.Server;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.GameServer.Tests.Accounts;

/// <summary>The real server on loopback with two test providers configured, "facebook.com" and "apple.com", and the calls a client makes.</summary>
internal sealed class ProviderHarness : IAsyncDisposable
{
    public const string Facebook = "facebook.com";
    public const string Apple = "apple.com";

    /// <summary>
    /// Private, because starting the servers has to be awaited; StartAsync is the way to get an
    /// instance.
    /// </summary>
    private ProviderHarness(RunningServer server, TestOidcProvider facebook, TestOidcProvider apple)
    {
        Server = server;
        FacebookProvider = facebook;
        AppleProvider = apple;
    }

    public RunningServer Server { get; }

    public TestOidcProvider FacebookProvider { get; }

    public TestOidcProvider AppleProvider { get; }

    /// <param name="httpTimeout">The server's wait for a provider; short only where the provider is meant to fail.</param>
    public static async Task<ProviderHarness> StartAsync(TimeSpan? httpTimeout = null)
    {
        // The providers must be running before the server's settings are built, since their issuer
        // addresses and client credentials go into them.
        var facebook = await TestOidcProvider.StartAsync();
        var apple = await TestOidcProvider.StartAsync();
        // The high attempt limit keeps tests with many sign-ins from being refused for their
        // number.
        var settings = new Dictionary<string, string?> { ["SignIn:HttpTimeout"] = (httpTimeout ?? TimeSpan.FromSeconds(20)).ToString(), ["SignIn:AttemptsPerMinute"] = "1000" };
        foreach (var (key, id, provider) in new[] { ("fb", Facebook, facebook), ("apple", Apple, apple) })
        {
            settings[$"SignIn:Providers:{key}:Issuer"] = provider.Issuer.ToString();
            settings[$"SignIn:Providers:{key}:ProviderId"] = id;
            settings[$"SignIn:Providers:{key}:ClientId"] = provider.ClientId;
            settings[$"SignIn:Providers:{key}:ClientSecret"] = provider.ClientSecret;
        }
        // Apple alone is set to "form_post"; AuthorizeAsync must ask that provider for the same
        // response mode.
        settings["SignIn:Providers:apple:ResponseMode"] = "form_post";
        return new ProviderHarness(await RunningServer.StartAsync(settings), facebook, apple);
    }

    /// <summary>
    /// Anything but the Apple id gives the Facebook provider, an unknown id included.
    /// </summary>
    public TestOidcProvider Provider(string providerId) => providerId == Apple ? AppleProvider : FacebookProvider;

    /// <summary>Plays the browser step at the provider as <paramref name="subject"/> and returns what the client hands our server.</summary>
    public async Task<ProviderSignInRequest> AuthorizeAsync(string subject, string providerId = Facebook, string name = "Provider Player")
    {
        var provider = Provider(providerId);
        // The approval fixes who signs in and under what name, so it has to come before the
        // authorization request that uses it.
        provider.Approve(subject, name);
        var request = PkceRequest.Create(new Uri($"http://127.0.0.1:{LoopbackPorts.Free()}/callback"));
        var reply = await provider.AuthorizeAsync(request.AuthorizationUrl(provider.AuthorizationEndpoint, provider.ClientId, responseMode: providerId == Apple ? "form_post" : null));
        // A differing state would mean that the reply belongs to another request.
        Assert.Equal(request.State, reply.State);
        // The server gets the raw nonce, while the provider was sent its hash. Each call returns a
        // new code, which matters because a code can be exchanged once.
        return new ProviderSignInRequest(providerId, reply.Code, request.Verifier, request.RedirectUri.ToString(), request.RawNonce);
    }

    /// <summary>
    /// Without an ID token no Authorization header is sent, which is what makes a post to
    /// "/auth/provider" a sign-in and not a link.
    /// </summary>
    public Task<HttpResponseMessage> PostAsync(string path, object body, string? idToken = null)
    {
        var message = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
        if (idToken is not null)
        {
            message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
        }
        return Server.Http.SendAsync(message);
    }

    /// <summary>A sign-in (no caller) or link (a caller's ID token) that must succeed.</summary>
    public async Task<ProviderSignInResponse> SignInAsync(string subject, string? idToken = null, string providerId = Facebook, string name = "Provider Player")
    {
        var response = await PostAsync("/auth/provider", await AuthorizeAsync(subject, providerId, name), idToken);
        // The body serves as the failure message, so a failed test shows the server's reason and
        // not just a wrong status.
        Assert.True(response.StatusCode == HttpStatusCode.OK, await response.Content.ReadAsStringAsync());
        return (await response.Content.ReadFromJsonAsync<ProviderSignInResponse>())!;
    }

    /// <summary>The refusal's status and code.</summary>
    public static async Task<(HttpStatusCode Status, string? Code)> RefusalAsync(HttpResponseMessage response)
    {
        // The body has to be JSON, or parsing throws; a JSON object without "code" gives a null
        // code.
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (response.StatusCode, body.RootElement.TryGetProperty("code", out var code) ? code.GetString() : null);
    }

    public async Task<AccountView?> AccountAsync(string idToken)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, "/auth/account");
        message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
        using var response = await Server.Http.SendAsync(message);
        // Any unsuccessful status becomes null, which tests read as an ID token that no longer
        // reaches an account.
        return response.IsSuccessStatusCode ? await response.Content.ReadFromJsonAsync<AccountView>() : null;
    }

    /// <summary>The account is as given; a guest when no provider is given.</summary>
    public static void AssertAccount(AccountView? account, string userId, string displayName, long coins, params string[] providers)
    {
        Assert.NotNull(account);
        Assert.Equal((userId, displayName, coins, providers.Length == 0), (account.UserId, account.DisplayName, account.Coins, account.IsGuest));
        // Order counts: callers that expect both providers must name Apple before Facebook.
        Assert.Equal(providers, account.Providers);
    }

    /// <summary>
    /// Goes through the server's own ledger under the Spin reason, which keeps these coins apart
    /// from the Welcome and Merge rows that tests look up.
    /// </summary>
    public Task<CoinChange> AddCoinsAsync(string accountId, long coins) =>
        Server.App.Services.GetRequiredService<ICoinLedger>().ApplyAsync(accountId, coins, CoinReasons.Spin, Guid.NewGuid().ToString("N"));

    public async Task<long> AccountCountAsync() => (long)(await ScalarAsync("SELECT COUNT(*) FROM accounts;"))!;

    /// <summary>The account's ledger rows of a reason, oldest first.</summary>
    public async Task<IReadOnlyList<long>> LedgerDeltasAsync(string accountId, string reason)
    {
        // Opens a connection of its own to the server's database, so the tests see the stored rows
        // and not what an endpoint reports.
        await using var connection = await Server.App.Services.GetRequiredService<SqliteDatabase>().OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT delta FROM coin_ledger WHERE account_id = $account AND reason = $reason ORDER BY id;";
        command.Parameters.AddWithValue("$account", accountId);
        command.Parameters.AddWithValue("$reason", reason);
        var deltas = new List<long>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            deltas.Add(reader.GetInt64(0));
        }
        return deltas;
    }

    /// <summary>
    /// Runs the text as given and returns the first column of the first row, or null without rows.
    /// SQLite integers arrive as boxed longs, hence the cast in AccountCountAsync and literals such
    /// as 1250L in the tests.
    /// </summary>
    public async Task<object?> ScalarAsync(string sql)
    {
        await using var connection = await Server.App.Services.GetRequiredService<SqliteDatabase>().OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        return await command.ExecuteScalarAsync();
    }

    /// <summary>No log line holds a secret of the provider or of a sign-in.</summary>
    public void AssertLogsHoldNone(params string?[] secrets)
    {
        // Both client secrets are searched for on each call, whatever the caller passes.
        foreach (var secret in secrets.Append(FacebookProvider.ClientSecret).Append(AppleProvider.ClientSecret))
        {
            // Missing values are skipped, because a search for an empty string would match any
            // line.
            if (!string.IsNullOrEmpty(secret))
            {
                Assert.DoesNotContain(Server.Logs.Lines, line => line.Contains(secret, StringComparison.Ordinal));
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The server goes first, as it is the one that calls the providers.
        await Server.DisposeAsync();
        await FacebookProvider.DisposeAsync();
        await AppleProvider.DisposeAsync();
    }
}
