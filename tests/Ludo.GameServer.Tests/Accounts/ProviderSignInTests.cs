/*
 * Exercises sign-in and linking through an external identity provider, from the code a client
 * brings to the account it ends up with. Each test starts its own ProviderHarness, gets a code
 * with AuthorizeAsync and posts it to "/auth/provider", spoiling the request, the ID token or the
 * provider itself where a refusal is wanted. After a refusal the number of accounts is checked, so
 * that a failed attempt is known to have left none behind. The last test counts the requests
 * reaching the provider to pin down how its signing keys are cached.
 */
using System.Net;
using System.Net.Http.Json;
using Ludo.GameServer.Auth.Providers;
using Ludo.GameServer.Store;
using Ludo.Protocol.Framing;
using Ludo.Testing.Oidc;
using Ludo.Testing.Server;

namespace Ludo.GameServer.Tests.Accounts;

public class ProviderSignInTests
{
    [Fact]
    public async Task A_new_provider_account_makes_an_account_that_the_next_sign_in_reaches_and_that_plays()
    {
        await using var harness = await ProviderHarness.StartAsync();
        var config = await harness.Server.Http.GetFromJsonAsync<Dictionary<string, string>>("/config");
        Assert.Equal("apple.com,facebook.com", config!["sign_in_providers"]);
        var offered = await harness.Server.Http.GetFromJsonAsync<ProvidersResponse>("/auth/providers");
        // Apple is expected first although the harness configures Facebook first, so index 1 below
        // is Facebook.
        Assert.Equal([ProviderHarness.Apple, ProviderHarness.Facebook], offered!.Providers.Select(p => p.ProviderId));
        Assert.Equal(harness.FacebookProvider.AuthorizationEndpoint.ToString(), offered.Providers[1].AuthorizationEndpoint);
        // Searches the raw text, since a leaked secret in an unknown field would be lost when the
        // answer is read into a type.
        Assert.DoesNotContain(harness.FacebookProvider.ClientSecret, await harness.Server.Http.GetStringAsync("/auth/providers"));

        var created = await harness.SignInAsync("fb-1", name: "Ravi Kumar");
        Assert.Equal(SignInOutcomes.Created, created.Outcome);
        Assert.Equal("Ravi Kumar", created.DisplayName);
        ProviderHarness.AssertAccount(created.Account, created.UserId, "Ravi Kumar", 1000, ProviderHarness.Facebook);
        Assert.Equal([1000L], await harness.LedgerDeltasAsync(created.UserId, CoinReasons.Welcome));

        // The provider reports another name this time, the default one, yet the subject alone must
        // lead to the same account.
        var again = await harness.SignInAsync("fb-1");
        Assert.Equal(SignInOutcomes.SignedIn, again.Outcome);
        Assert.Equal(created.UserId, again.UserId);
        Assert.Equal(1, await harness.AccountCountAsync());

        // The ID token has to work on the game connection too, not just on the HTTP endpoints.
        await using var client = await harness.Server.ConnectAsync();
        await client.LoginAsync(again.IdToken);
        await client.WaitForResponseAsync("room_joined");
        harness.AssertLogsHoldNone(created.IdToken, created.RefreshToken, again.RefreshToken);
    }

    [Fact]
    public async Task A_guest_who_signs_in_with_a_provider_keeps_its_account_and_coins_and_is_no_longer_a_guest()
    {
        await using var harness = await ProviderHarness.StartAsync();
        var guest = await harness.Server.SignUpGuestAsync("Meera");
        await harness.AddCoinsAsync(guest.UserId, 234);

        // The guest's ID token turns the sign-in into a link, so the account keeps its id, its
        // name and its 1000 + 234 = 1234 coins.
        var linked = await harness.SignInAsync("apple-1", guest.IdToken, ProviderHarness.Apple);

        Assert.Equal(SignInOutcomes.Linked, linked.Outcome);
        Assert.Equal(guest.UserId, linked.UserId);
        ProviderHarness.AssertAccount(linked.Account, guest.UserId, "Meera", 1234, ProviderHarness.Apple);
        Assert.Equal(1, await harness.AccountCountAsync());
        // The guest's own session goes on working next to the new one.
        Assert.NotNull(await harness.AccountAsync(guest.IdToken));
        var later = await harness.SignInAsync("apple-1", providerId: ProviderHarness.Apple);
        Assert.Equal((SignInOutcomes.SignedIn, guest.UserId), (later.Outcome, later.UserId));
        // Linking what the account already has is neither a conflict nor a new link; it is
        // answered as a plain sign-in.
        var relink = await harness.SignInAsync("apple-1", later.IdToken, ProviderHarness.Apple);
        Assert.Equal((SignInOutcomes.SignedIn, guest.UserId), (relink.Outcome, relink.UserId));
    }

    /// <summary>
    /// Each fault has to be refused with the code of the check that caught it. An unsigned token
    /// counts as a bad signature, and a missing nonce as a wrong one.
    /// </summary>
    [Theory]
    [InlineData(IdTokenFault.ForgedSignature, "id_token_signature")]
    [InlineData(IdTokenFault.Unsigned, "id_token_signature")]
    [InlineData(IdTokenFault.Expired, "id_token_expired")]
    [InlineData(IdTokenFault.WrongAudience, "id_token_audience")]
    [InlineData(IdTokenFault.WrongIssuer, "id_token_issuer")]
    [InlineData(IdTokenFault.WrongNonce, "id_token_nonce")]
    [InlineData(IdTokenFault.MissingNonce, "id_token_nonce")]
    public async Task An_id_token_that_cannot_be_trusted_neither_signs_in_nor_links(IdTokenFault fault, string code)
    {
        await using var harness = await ProviderHarness.StartAsync();
        var guest = await harness.Server.SignUpGuestAsync();
        // Set before the authorizations, so that both attempts below get a faulty token.
        harness.FacebookProvider.Fault = fault;

        var signIn = await harness.AuthorizeAsync("fb-1");
        Assert.Equal((HttpStatusCode.Unauthorized, code), await ProviderHarness.RefusalAsync(await harness.PostAsync("/auth/provider", signIn)));
        // The link needs a code of its own: a used one might be refused for the reuse and hide the
        // check under test.
        var link = await harness.AuthorizeAsync("fb-1");
        Assert.Equal((HttpStatusCode.Unauthorized, code), await ProviderHarness.RefusalAsync(await harness.PostAsync("/auth/provider", link, guest.IdToken)));

        // The one account is the guest's, and its still being a guest shows that no link was
        // stored.
        Assert.Equal(1, await harness.AccountCountAsync());
        Assert.True((await harness.AccountAsync(guest.IdToken))!.IsGuest);
        harness.AssertLogsHoldNone(signIn.Code, signIn.CodeVerifier, link.Code);
    }

    [Fact]
    public async Task The_nonce_must_be_the_one_whose_hash_went_to_the_provider()
    {
        await using var harness = await ProviderHarness.StartAsync();
        var request = await harness.AuthorizeAsync("fb-1");

        // Sends the hash in place of the raw nonce. The hash is what travelled to the provider, so
        // accepting it would let someone who saw only that request pass; hashed once more by the
        // server, it no longer matches the token.
        var refusal = await ProviderHarness.RefusalAsync(await harness.PostAsync("/auth/provider", request with { Nonce = PkceRequest.HashNonce(request.Nonce!) }));

        Assert.Equal((HttpStatusCode.Unauthorized, "id_token_nonce"), refusal);
        Assert.Equal(0, await harness.AccountCountAsync());
    }

    /// <summary>
    /// Each case changes one field of a good request. A well-formed value that does not fit the
    /// code gives 401, a malformed or disallowed one 400, and an unknown provider 404. The
    /// 43-character verifier is long enough to pass the check that stops "abc", so it fails at the
    /// exchange instead. A redirect to "localhost" is refused, while the numeric loopback address
    /// is accepted.
    /// </summary>
    public static TheoryData<string, Func<ProviderSignInRequest, ProviderSignInRequest>, HttpStatusCode, string> Refused => new()
    {
        { "wrong verifier", r => r with { CodeVerifier = new string('v', 43) }, HttpStatusCode.Unauthorized, "code_rejected" },
        { "other redirect", r => r with { RedirectUri = $"http://127.0.0.1:{LoopbackPorts.Free()}/callback" }, HttpStatusCode.Unauthorized, "code_rejected" },
        { "unknown code", r => r with { Code = "made-up" }, HttpStatusCode.Unauthorized, "code_rejected" },
        { "no code", r => r with { Code = null }, HttpStatusCode.BadRequest, "invalid_request" },
        { "short verifier", r => r with { CodeVerifier = "abc" }, HttpStatusCode.BadRequest, "invalid_request" },
        { "no nonce", r => r with { Nonce = "" }, HttpStatusCode.BadRequest, "invalid_request" },
        { "redirect elsewhere", r => r with { RedirectUri = "https://collector.example/callback" }, HttpStatusCode.BadRequest, "invalid_request" },
        { "redirect by name", r => r with { RedirectUri = "http://localhost:5000/callback" }, HttpStatusCode.BadRequest, "invalid_request" },
        { "unknown provider", r => r with { ProviderId = "example.com" }, HttpStatusCode.NotFound, "unknown_provider" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_code_that_cannot_be_exchanged_is_refused_and_changes_nothing(string what, Func<ProviderSignInRequest, ProviderSignInRequest> spoil, HttpStatusCode status, string code)
    {
        await using var harness = await ProviderHarness.StartAsync();
        var request = await harness.AuthorizeAsync("fb-1");

        var refusal = await ProviderHarness.RefusalAsync(await harness.PostAsync("/auth/provider", spoil(request)));

        // Compared by hand, so that the failure message can name the case and show the refusal
        // received.
        Assert.True((status, code) == refusal, $"{what}: {refusal}");
        Assert.Equal(0, await harness.AccountCountAsync());
    }

    [Fact]
    public async Task A_code_is_exchanged_once()
    {
        await using var harness = await ProviderHarness.StartAsync();
        var request = await harness.AuthorizeAsync("fb-1");
        Assert.Equal(HttpStatusCode.OK, (await harness.PostAsync("/auth/provider", request)).StatusCode);

        // Sends the very same request again; verifier, nonce and redirect are still right, so just
        // the spent code can be the reason for the refusal.
        var replay = await ProviderHarness.RefusalAsync(await harness.PostAsync("/auth/provider", request));

        Assert.Equal((HttpStatusCode.Unauthorized, "code_rejected"), replay);
        Assert.Equal(1, await harness.AccountCountAsync());
    }

    /// <summary>
    /// Three ways to be down: an error answer, a connection without an answer, and a stopped
    /// provider. The server must report them alike.
    /// </summary>
    public static TheoryData<string, Func<TestOidcProvider, Task>> Outages => new()
    {
        { "answers 503", provider => { provider.Unavailable = true; return Task.CompletedTask; } },
        { "never answers", provider => { provider.Hanging = true; return Task.CompletedTask; } },
        { "stopped", provider => provider.StopAsync() },
    };

    [Theory]
    [MemberData(nameof(Outages))]
    public async Task A_provider_that_is_down_is_reported_as_unavailable_and_left_off_the_list(string what, Func<TestOidcProvider, Task> outage)
    {
        // The short wait matters for the provider that never answers; with the default the test
        // would wait 20 seconds for it.
        await using var harness = await ProviderHarness.StartAsync(httpTimeout: TimeSpan.FromSeconds(1));
        // The code has to be fetched while the provider still works, as the outage would stop this
        // step too.
        var request = await harness.AuthorizeAsync("fb-1");
        await outage(harness.FacebookProvider);

        var refusal = await ProviderHarness.RefusalAsync(await harness.PostAsync("/auth/provider", request));
        var offered = await harness.Server.Http.GetFromJsonAsync<ProvidersResponse>("/auth/providers");

        Assert.True((HttpStatusCode.BadGateway, "provider_unavailable") == refusal, $"{what}: {refusal}");
        // Only the provider that is down is asserted on: the other one, on a loaded machine, may miss the short wait too.
        Assert.DoesNotContain(ProviderHarness.Facebook, offered!.Providers.Select(p => p.ProviderId));
        Assert.Equal(0, await harness.AccountCountAsync());
    }

    [Fact]
    public async Task A_provider_that_goes_down_after_its_keys_were_read_still_fails_the_exchange_cleanly()
    {
        await using var harness = await ProviderHarness.StartAsync();
        // This sign-in makes the server read and keep the provider's keys, so the later failure
        // comes from the code exchange and not from reading keys.
        await harness.SignInAsync("fb-1");
        var request = await harness.AuthorizeAsync("fb-2");
        harness.FacebookProvider.Unavailable = true;

        var refusal = await ProviderHarness.RefusalAsync(await harness.PostAsync("/auth/provider", request));

        Assert.Equal((HttpStatusCode.BadGateway, "provider_unavailable"), refusal);
        // The one account is that of "fb-1"; the failed "fb-2" left none.
        Assert.Equal(1, await harness.AccountCountAsync());
    }

    [Fact]
    public async Task Keys_are_read_once_and_again_for_a_new_key_id_but_not_more_often_than_allowed()
    {
        await using var harness = await ProviderHarness.StartAsync();
        var provider = harness.FacebookProvider;
        await harness.SignInAsync("fb-1");
        await harness.SignInAsync("fb-2");
        // Two sign-ins cost one discovery and one key request, so the second was checked with the
        // stored keys.
        Assert.Equal((1, 1), (provider.DiscoveryRequests, provider.KeyRequests));

        // Tokens are signed from here on with a key the server has not seen.
        provider.RotateKey();
        var tooSoon = await ProviderHarness.RefusalAsync(await harness.PostAsync("/auth/provider", await harness.AuthorizeAsync("fb-3")));
        Assert.Equal((HttpStatusCode.Unauthorized, "id_token_signature"), tooSoon);
        // Still one request: the keys were read too recently, so the server refuses the token
        // instead of asking again. Without that limit, tokens with made-up key ids could make it
        // call the provider each time.
        Assert.Equal(1, provider.KeyRequests);
        Assert.Contains(harness.Server.Logs.Lines, line => line.Contains("SignatureKeyNotFound", StringComparison.Ordinal));

        // Moves the server's clock past the least time between key reads, without any real
        // waiting.
        harness.Server.Clock.Advance(TimeSpan.FromSeconds(31));
        var rotated = await harness.SignInAsync("fb-3");
        // Created, not SignedIn, shows that the refused attempt for "fb-3" had made no account.
        Assert.Equal(SignInOutcomes.Created, rotated.Outcome);
        // Only the keys are read again; the discovery document is still the first one.
        Assert.Equal((1, 2), (provider.DiscoveryRequests, provider.KeyRequests));
    }
}
