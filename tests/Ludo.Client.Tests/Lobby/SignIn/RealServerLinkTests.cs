/*
 * Runs a guest's link, unlink and link conflict between the game and a real sign-in server on
 * loopback, with the test provider in Facebook's place. Accounts, tokens and coins come from that
 * server over HTTP, while the game server clients stay in memory, so the test itself sends the
 * join answer. The steps build on one another: an account holding one provider identity is made
 * first, the guest then links and unlinks a second identity, and finally tries the first and meets
 * the conflict. Approve decides whom the provider signs in next, so it is called before the
 * identity changes. The two helpers reach the server directly, outside the game.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Common;
using Lobby;
using Ludo.Testing.Oidc;
using Ludo.Testing.Server;

namespace Ludo.Client.Tests.Lobby.SignIn;

/// <summary>
/// The game's accounts flows against our real server on loopback with a test provider as Facebook: the server
/// exchanges the code and checks the provider's ID token itself, and keeps the coins in its ledger.
/// </summary>
[Collection(SharedContextsCollection.Name)]
public sealed class RealServerLinkTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-real-link-").FullName;

    /// <summary>
    /// Runs after the test's own using declarations have ended the game. A session write still
    /// under way can make the delete fail with an IOException, so it is retried for up to ten
    /// seconds; the result is ignored, and a folder left behind does not fail the test.
    /// </summary>
    public void Dispose() => SpinWait.SpinUntil(() =>
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }, TimeSpan.FromSeconds(10));

    [Fact]
    public async Task A_guest_links_facebook_then_a_conflict_keeps_the_other_account_with_both_balances()
    {
        await using var provider = await TestOidcProvider.StartAsync();
        // The provider must already be running, because its issuer and client values go into the
        // server's settings.
        await using var server = await RunningServer.StartAsync(new Dictionary<string, string?>
        {
            ["SignIn:HttpTimeout"] = "00:00:20",
            ["SignIn:AttemptsPerMinute"] = "1000",
            ["SignIn:Providers:fb:Issuer"] = provider.Issuer.ToString(),
            ["SignIn:Providers:fb:ProviderId"] = SignInProvider.Facebook,
            ["SignIn:Providers:fb:ClientId"] = provider.ClientId,
            ["SignIn:Providers:fb:ClientSecret"] = provider.ClientSecret,
        });
        provider.Approve("fb-ravi", "Ravi");
        var ravi = await ProviderAccountAsync(server, provider);
        // Balances are read from the server instead of being written into the test, so it does not
        // depend on how many coins a new account gets.
        var raviCoins = (await AccountAsync(server, ravi)).GetProperty("coins").GetInt64();

        // The test owns the handler, as OnlineGame builds its HttpClient without disposing it.
        // Declared before the game, it is disposed after it.
        using var handler = new SocketsHttpHandler();
        using var game = new OnlineGame(handler, server.Http.BaseAddress!, _folder);
        // Without this opener nobody would follow the authorization page and the link would never
        // get its code.
        game.Host.Engine.Addresses = new ProviderGame.BrowsingOpener { Provider = provider };
        game.RunUntil(() => AuthManager.Instance?.IsProviderConfigured(SignInProvider.Facebook) == true, "the providers");
        game.SignInAsGuest("Asha");
        game.ServerSaysJoined(rejoined: false);
        game.RunUntil(() => game.Scene == SceneNames.Dashboard, "the lobby");
        var auth = AuthManager.Instance!;
        var guest = auth.User!.UserId;
        var guestCoins = (await AccountAsync(server, await auth.TokenAsync(false))).GetProperty("coins").GetInt64();

        provider.Approve("fb-asha", "Asha F");
        auth.LoginWithFacebook();
        game.RunUntil(() => game.ToastText == "Link Account completed!!", "the link");
        Assert.Equal(guest, auth.User!.UserId);
        Assert.True(auth.HasFacebookProvider);
        // Takes the second identity off again, so the next attempt starts from a plain guest.
        auth.UnlinkAccount(SignInProvider.Facebook);
        game.RunUntil(() => game.ToastText == "Unlink completed!!", "the unlink");
        Assert.True(auth.IsGuest);

        // This identity already belongs to the account made at the start, so linking it now must
        // raise a conflict.
        provider.Approve("fb-ravi", "Ravi");
        auth.LoginWithFacebook();
        game.RunUntil(() => auth.PendingConflict is not null, "the conflict");
        // Current is the signed-in guest and Other the account that holds the provider.
        Assert.Equal((guestCoins, raviCoins), (auth.PendingConflict!.Current.Coins, auth.PendingConflict.Other.Coins));
        var logins = game.Clients.Made.Count;
        // Answers the conflict directly instead of through the dialog. Other keeps the account
        // that holds Facebook, so the user id must differ from the guest's afterwards.
        auth.HandleDeleteUser(LinkKeep.Other);
        // Waits for any toast that begins with "Merge" and compares the whole text next, so a
        // differently worded one shows up in the failure instead of as a timeout.
        game.RunUntil(() => game.ToastText?.StartsWith("Merge", StringComparison.Ordinal) == true, "the merge");
        Assert.Equal("Merge completed!!", game.ToastText);
        game.RunUntil(() => game.Clients.Made.Count > logins, "the login again");

        var kept = await AccountAsync(server, await auth.TokenAsync(false));
        Assert.NotEqual(guest, auth.User!.UserId);
        Assert.Equal(guestCoins + raviCoins, kept.GetProperty("coins").GetInt64());
        Assert.True(auth.HasFacebookProvider);
        // The overlay may still be up for the new zone login, since no join answer is sent after
        // the merge; only the deleting message must be gone.
        Assert.False(Loading.Instance!.IsShown && Loading.Instance.messageText!.Value == "Deleting existing account..");
    }

    // A provider sign-in made by another device: the account that holds the provider before the guest links it.
    private static async Task<string> ProviderAccountAsync(RunningServer server, TestOidcProvider provider)
    {
        var request = PkceRequest.Create(new Uri($"http://127.0.0.1:{LoopbackPorts.Free()}/callback"));
        // The code is taken from the provider's reply, so no receiver has to listen on the chosen
        // port.
        var reply = await provider.AuthorizeAsync(request.AuthorizationUrl(provider.AuthorizationEndpoint, provider.ClientId));
        // Verifier, redirect address and raw nonce must come from the same request as the code, or
        // the server could not match them in the exchange.
        using var answer = await server.Http.PostAsJsonAsync("auth/provider", new
        {
            providerId = SignInProvider.Facebook,
            code = reply.Code,
            codeVerifier = request.Verifier,
            redirectUri = request.RedirectUri.ToString(),
            nonce = request.RawNonce,
        });
        answer.EnsureSuccessStatusCode();
        return (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("idToken").GetString()!;
    }

    /// <summary>
    /// The ID token alone selects the account, so the caller decides whose balance is read. A
    /// refused request throws here rather than failing later on a missing property.
    /// </summary>
    private static async Task<JsonElement> AccountAsync(RunningServer server, string idToken)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "auth/account");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
        using var answer = await server.Http.SendAsync(request);
        answer.EnsureSuccessStatusCode();
        return await answer.Content.ReadFromJsonAsync<JsonElement>();
    }
}
