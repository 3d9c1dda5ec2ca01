/*
 * Plays provider sign-in, linking, conflicts, unlinking and logging out in the headless game, with
 * a test provider and a browser opener that follows the authorization page on a pool thread. A
 * test starts the provider first and then the game; the using declarations end them in reverse, so
 * the provider outlives the game. Answers arrive on other threads, so after an action the test
 * runs frames until a toast, dialog, scene or request shows the result, and only then checks
 * accounts and requests. Tests about linking first bring a guest into the lobby, while those about
 * accounts made by a provider begin on the sign-in screen.
 */
using System.Web;
using Common;
using Lobby;
using Ludo.Testing.Oidc;

namespace Ludo.Client.Tests.Lobby.SignIn;

/// <summary>
/// Provider sign-in and linking through the browser step against a test provider: sign-in from the sign-in
/// screen, a guest linking (keeping its coins), the cancelled, wrong-state and timed-out browser steps, a link
/// conflict resolved either way, unlink, and the guest's sign-out warning.
/// </summary>
[Collection(SharedContextsCollection.Name)]
public sealed class ProviderSignInTests
{
    /// <summary>
    /// The mode sets how the provider hands its answer to the loopback receiver: in the redirect's
    /// query, or as a posted form. Everything after that must come out the same.
    /// </summary>
    [Theory]
    [InlineData("query")]
    [InlineData("form_post")]
    public async Task A_provider_sign_in_goes_through_the_browser_with_pkce_state_and_the_hashed_nonce(string responseMode)
    {
        await using var provider = await TestOidcProvider.StartAsync();
        using var game = new ProviderGame(provider, responseMode);
        Assert.True(game.Shown("Login", "FacebookLogin"));
        // ProviderGame sets up Facebook alone, so the button of a provider that is not configured
        // must stay hidden.
        Assert.False(game.Shown("Login", "AppleLogin"));

        game.Click("Login", "FacebookLogin");
        game.Game.RunUntil(() => game.Game.Clients.Made.Count > 0 && game.Game.Server.Logins.Count > 0, "the zone login");

        var opened = new Uri(Assert.Single(game.Browser.Opened));
        var query = HttpUtility.ParseQueryString(opened.Query);
        Assert.Equal(game.Provider.AuthorizationEndpoint.AbsolutePath, opened.AbsolutePath);
        Assert.Equal(("code", "S256", game.Provider.ClientId), (query["response_type"], query["code_challenge_method"], query["client_id"]));
        // "query" is expected to be absent from the address, as it is the default for the code
        // flow; only "form_post" has to be asked for.
        Assert.Equal(responseMode == "form_post" ? "form_post" : null, query["response_mode"]);
        var redirect = new Uri(query["redirect_uri"]!);
        Assert.Equal(("127.0.0.1", "/callback"), (redirect.Host, redirect.AbsolutePath));
        // 64 hex digits are the 32 bytes of a SHA-256 hash. The address carries only this hash,
        // while the raw nonce goes to the service, and hashing that one again must give the same
        // value.
        Assert.Matches("^[0-9a-f]{64}$", query["nonce"]);
        var sent = Assert.Single(game.Service.Requests, request => request.Path == "/auth/provider").Body;
        Assert.Equal(query["nonce"], SignInNonce.Sha256Hex(sent.GetProperty("nonce").GetString()!));
        // The same split for PKCE: the browser sees the challenge, the service receives the
        // verifier, and deriving the challenge anew ties the two together.
        Assert.Equal(query["code_challenge"], BrowserSignIn.Challenge(sent.GetProperty("codeVerifier").GetString()!));
        // The code exchange has to name the same redirect address as the authorization request,
        // including the port picked for this sign-in.
        Assert.Equal(redirect.ToString(), sent.GetProperty("redirectUri").GetString());

        Assert.Equal("user-p-user-1", game.Auth.User!.UserId);
        Assert.True(game.Auth.HasFacebookProvider);
        Assert.False(game.Auth.IsGuest);
        Assert.Equal(game.Service.LastIdToken, game.Game.Server.Logins[^1].Parameters.GetUtfString("token"));
        // The receiver answered the browser and let the port go.
        var page = await game.Browser.Browsing!;
        Assert.Contains("You can close this tab", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // A new client has no open connection to reuse, so it must connect to the port afresh and
        // fails once the receiver has stopped listening.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => new HttpClient().GetAsync(redirect));
    }

    [Fact]
    public async Task A_guest_who_signs_in_with_a_provider_links_it_and_keeps_the_account_and_its_coins()
    {
        await using var provider = await TestOidcProvider.StartAsync();
        using var game = new ProviderGame(provider);
        game.GuestInLobby();
        var guest = game.Auth.User!.UserId;
        // A guest starts with 1000 coins, so 1234 would be lost visibly if the link moved the
        // player to a new account.
        game.Service.Accounts[guest].Coins = 1234;
        game.Game.Host.Engine.FindObjectsOfType<ProfileDialog>().Single().Open();
        game.Game.Host.Step(0);
        Assert.Equal("Login by Facebook & invite your friends to play!", game.FindUnder("ProfileDialog", "Title").GetComponent<Platform.UI.Text>()!.Value);

        game.Click("ProfileDialog", "FacebookLogin");
        game.Game.RunUntil(() => game.Game.ToastText == "Link Account completed!!", "the link");

        Assert.Equal(guest, game.Auth.User!.UserId);
        Assert.Equal(1234, game.Service.Accounts[guest].Coins);
        // Still one account and no sign-out request: the provider was added to the guest in place.
        Assert.Single(game.Service.Accounts.All);
        Assert.Equal(0, game.Service.Count("/auth/sign-out"));
        Assert.Equal("Logout to switch other account!", game.FindUnder("ProfileDialog", "Title").GetComponent<Platform.UI.Text>()!.Value);
        Assert.False(game.Shown("ProfileDialog", "FacebookLogin"));
        Assert.True(game.Shown("ProfileDialog", "FacebookUnlink"));
        game.AssertNoOverlay();
    }

    /// <summary>
    /// The ways a browser step can end without a code; the value decides whether the test steers
    /// the provider, the browser, the dialog or the clock. It is public because a public theory
    /// method takes it as a parameter.
    /// </summary>
    public enum Ending
    {
        DeclinedAtProvider,
        ClosedInGame,
        WrongState,
        TimedOut,
    }

    [Theory]
    [InlineData(Ending.DeclinedAtProvider, "You cancelled login")]
    [InlineData(Ending.ClosedInGame, "You cancelled login")]
    [InlineData(Ending.WrongState, "The sign-in page answered for another request. Nothing was changed.")]
    [InlineData(Ending.TimedOut, "The sign-in took too long. Nothing was changed.")]
    public async Task A_browser_step_without_a_code_says_why_changes_nothing_and_closes_the_overlays(Ending ending, string shown)
    {
        await using var provider = await TestOidcProvider.StartAsync();
        using var game = new ProviderGame(provider);
        game.GuestInLobby();
        var guest = game.Auth.User!.UserId;
        // These switches must be set before the login starts, because the opener follows the page
        // as soon as it is opened. Idle keeps the browser from answering in the two endings that
        // the game itself has to bring about.
        game.Provider.WrongState = ending == Ending.WrongState;
        game.Browser.Idle = ending is Ending.ClosedInGame or Ending.TimedOut;
        if (ending == Ending.DeclinedAtProvider)
        {
            game.Provider.Cancel();
        }

        game.Auth.LoginWithFacebook();
        game.Game.RunUntil(() => game.Browser.Opened.Count == 1, "the browser");
        // Checked with no frame in between, so the waiting dialog has to be up by the frame that
        // opens the browser.
        Assert.Equal("Finish signing in on the page opened in your browser.", game.ChoiceText);
        if (ending == Ending.ClosedInGame)
        {
            game.Click("ChoiceDialog", "Choice1");
        }
        if (ending == Ending.TimedOut)
        {
            // The clock is a fake one, so no real waiting is done. It first moves to one second
            // short of the limit, where the game must still be waiting, and then over the last
            // second.
            game.Game.Time.Advance(BrowserSignIn.WaitLimit - TimeSpan.FromSeconds(1));
            game.Game.Host.Step(0.1f);
            Assert.True(game.Auth.IsWaitingForBrowser);
            game.Game.Time.Advance(TimeSpan.FromSeconds(1));
        }
        game.Game.RunUntil(() => game.Game.ToastText == shown, $"the toast \"{shown}\"");

        game.AssertNoOverlay();
        // Without a code there is nothing to exchange, so the service must not be asked at all.
        Assert.Equal(0, game.Service.Count("/auth/provider"));
        Assert.Equal(guest, game.Auth.User!.UserId);
        Assert.True(game.Auth.IsGuest);
        Assert.Equal(SceneNames.Dashboard, game.Game.Scene);
    }

    [Theory]
    [InlineData(LinkKeep.Current)]
    [InlineData(LinkKeep.Other)]
    public async Task A_link_conflict_keeps_the_account_the_player_chooses_with_both_accounts_coins(LinkKeep keep)
    {
        await using var provider = await TestOidcProvider.StartAsync();
        using var game = new ProviderGame(provider);
        var holder = game.Service.Accounts.Add("user-fb", "Ravi", coins: 500, bornGuest: false);
        // The Facebook identity belongs to another account before the guest tries to link it,
        // which is what turns the link into a conflict.
        game.Service.Accounts.Link(holder.UserId, SignInProvider.Facebook, "user-1");
        game.GuestInLobby("Asha");
        var guest = game.Auth.User!.UserId;
        // The guest's first zone login has already made a client. Counting now lets the later wait
        // tell the login with the kept account from that earlier one.
        var logins = game.Game.Clients.Made.Count;

        game.Auth.LoginWithFacebook();
        game.Game.RunUntil(() => game.ChoiceText?.StartsWith("This account is already linked", StringComparison.Ordinal) == true, "the conflict question");
        // The loading overlay must be gone while the question is up, since the player has to
        // answer it.
        Assert.False(game.Game.LoadingShown);
        Assert.Equal("Asha\n1000 coins", game.FindUnder("ChoiceDialog", "Detail0").GetComponent<Platform.UI.Text>()!.Value);
        Assert.Equal("Ravi\n500 coins", game.FindUnder("ChoiceDialog", "Detail1").GetComponent<Platform.UI.Text>()!.Value);

        // Choice0 keeps the guest's account and Choice1 the holder's, in the order of the two
        // details checked above.
        game.Click("ChoiceDialog", keep == LinkKeep.Current ? "Choice0" : "Choice1");
        game.Game.RunUntil(() => game.Game.ToastText == "Merge completed!!", "the merge");
        game.Game.RunUntil(() => game.Game.Clients.Made.Count > logins && game.Game.Server.Logins.Count > 0, "the login with the kept account");
        // No game server runs here, so the test has to send the join answer that takes the player
        // back to the lobby.
        game.Game.ServerSaysJoined(rejoined: false);
        game.Game.RunUntil(() => game.Game.Scene == SceneNames.Dashboard && !game.Game.LoadingShown, "the lobby again");

        var kept = keep == LinkKeep.Current ? guest : holder.UserId;
        var retired = keep == LinkKeep.Current ? holder.UserId : guest;
        // The balances add up whichever account is kept: 1000 + 500 = 1500.
        Assert.Equal(1500, game.Service.Accounts[kept].Coins);
        Assert.True(game.Service.Accounts[retired].Retired);
        Assert.Equal(kept, game.Auth.User!.UserId);
        Assert.True(game.Auth.HasFacebookProvider);
        Assert.Equal(game.Service.LastIdToken, game.Game.Server.Logins[^1].Parameters.GetUtfString("token"));
        Assert.Null(game.Auth.PendingConflict);
        game.AssertNoOverlay();
    }

    [Fact]
    public async Task A_dismissed_link_conflict_changes_nothing_and_the_conflict_flow_without_one_says_so()
    {
        await using var provider = await TestOidcProvider.StartAsync();
        using var game = new ProviderGame(provider);
        var holder = game.Service.Accounts.Add("user-fb", "Ravi", coins: 500, bornGuest: false);
        game.Service.Accounts.Link(holder.UserId, SignInProvider.Facebook, "user-1");
        game.GuestInLobby();

        game.Auth.LoginWithFacebook();
        game.Game.RunUntil(() => game.Auth.PendingConflict is not null, "the conflict");
        game.Click("ChoiceDialog", "Choice2");
        // Choice2 has dismissed the conflict, so this call finds none pending and must end in a
        // toast without sending a request.
        game.Auth.ConfirmLinkConflict();

        Assert.Equal("Some thing went wrong..", game.Game.ToastText);
        Assert.Equal(0, game.Service.Count("/auth/link-conflict"));
        Assert.Equal(1000, game.Service.Accounts[game.Auth.User!.UserId].Coins);
        Assert.True(game.Auth.IsGuest);
        game.AssertNoOverlay();
    }

    [Fact]
    public async Task Unlinking_the_last_provider_of_a_former_guest_warns_first_and_makes_it_a_guest_again()
    {
        await using var provider = await TestOidcProvider.StartAsync();
        using var game = new ProviderGame(provider);
        game.GuestInLobby();
        game.Auth.LoginWithFacebook();
        game.Game.RunUntil(() => game.Game.ToastText == "Link Account completed!!", "the link");
        var profile = game.Game.Host.Engine.FindObjectsOfType<ProfileDialog>().Single();
        profile.Open();

        game.Click("ProfileDialog", "FacebookUnlink");
        Assert.StartsWith("Without it this becomes a guest account again", game.ChoiceText, StringComparison.Ordinal);
        // The question comes before the request: nothing is sent until Choice0 confirms.
        Assert.Equal(0, game.Service.Count("/auth/unlink"));
        game.Click("ChoiceDialog", "Choice0");
        game.Game.RunUntil(() => game.Game.ToastText == "Unlink completed!!", "the unlink");

        Assert.True(game.Auth.IsGuest);
        Assert.False(game.Auth.HasFacebookProvider);
        Assert.True(game.Shown("ProfileDialog", "FacebookLogin"));
        game.AssertNoOverlay();
    }

    [Fact]
    public async Task An_account_made_by_a_provider_cannot_drop_it_and_the_player_reads_the_server_s_reason()
    {
        await using var provider = await TestOidcProvider.StartAsync();
        using var game = new ProviderGame(provider);
        // Signing in here without a guest first makes an account whose only sign-in is the
        // provider, unlike the linked guest in the test above.
        game.Click("Login", "FacebookLogin");
        game.Game.RunUntil(() => game.Game.ToastText == "Sign-in completed!!" && game.Auth.HasFacebookProvider, "the provider sign-in");

        game.Auth.UnlinkAccount(SignInProvider.Facebook);
        game.Game.RunUntil(() => game.Game.ToastText == "This is the only way to sign in to this account.", "the refusal");

        Assert.True(game.Auth.HasFacebookProvider);
        // The toast shows text that came from the server, so any markup in it must appear as plain
        // characters.
        Assert.False(Toast.Instance!.messageText!.RichText);
    }

    [Fact]
    public async Task A_guest_is_warned_before_signing_out_and_a_linked_player_is_not()
    {
        await using var provider = await TestOidcProvider.StartAsync();
        using var game = new ProviderGame(provider);
        game.GuestInLobby();
        var settings = game.Game.Host.Engine.FindObjectsOfType<SettingDialog>().Single();

        settings.OnLogoutClick();
        Assert.StartsWith("You play as a guest. After logging out", game.ChoiceText, StringComparison.Ordinal);
        game.Click("ChoiceDialog", "Choice2");
        // Gives the game a frame in which a scene change or sign-out request started by mistake
        // could show.
        game.Game.Host.Step(0.1f);
        Assert.Equal((SceneNames.Dashboard, 0), (game.Game.Scene, game.Service.Count("/auth/sign-out")));

        game.Auth.LoginWithFacebook();
        game.Game.RunUntil(() => game.Game.ToastText == "Link Account completed!!", "the link");
        // No choice is clicked this time, so a warning would leave the sign-out waiting and the
        // next wait would run out of time.
        settings.OnLogoutClick();
        game.Game.RunUntil(() => game.Game.Scene == SceneNames.Login && game.Service.Count("/auth/sign-out") == 1, "the sign-out");
        Assert.Null(game.Auth.User);
    }
}
