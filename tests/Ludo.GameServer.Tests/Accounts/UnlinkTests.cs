/*
 * Tests linking and unlinking of provider sign-ins over HTTP, each against a harness of its own.
 * Signing in with a provider while also passing an account's id token links that provider to the
 * account; without a token it signs in to the provider's own account or makes one. UnlinkAsync
 * covers requests that must succeed, and RefusalAsync reduces refused ones to a status and an
 * error code. Later steps in a test rest on the links left by earlier ones.
 */
using System.Net;
using System.Net.Http.Json;
using Ludo.GameServer.Auth.Providers;
using Ludo.GameServer.Store;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.GameServer.Tests.Accounts;

public class UnlinkTests
{
    /// <summary>
    /// A guest has a way in without any provider, so even the last link may go. The user id, name
    /// and 1000 coins must survive both unlinks.
    /// </summary>
    [Fact]
    public async Task An_account_that_began_as_a_guest_may_unlink_every_provider_and_is_a_guest_again()
    {
        await using var harness = await ProviderHarness.StartAsync();
        var guest = await harness.Server.SignUpGuestAsync("Meera");
        await harness.SignInAsync("fb-1", guest.IdToken);
        await harness.SignInAsync("apple-1", guest.IdToken, ProviderHarness.Apple);

        ProviderHarness.AssertAccount(await UnlinkAsync(harness, guest.IdToken, ProviderHarness.Facebook), guest.UserId, "Meera", 1000, ProviderHarness.Apple);
        ProviderHarness.AssertAccount(await UnlinkAsync(harness, guest.IdToken, ProviderHarness.Apple), guest.UserId, "Meera", 1000);
        // Unlinking twice is a refusal, not a silent success.
        Assert.Equal((HttpStatusCode.NotFound, "not_linked"), await RefusalAsync(harness, guest.IdToken, ProviderHarness.Apple));

        // The provider account is free again: signing in with it makes an account of its own.
        var fresh = await harness.SignInAsync("fb-1");
        Assert.Equal(SignInOutcomes.Created, fresh.Outcome);
        Assert.NotEqual(guest.UserId, fresh.UserId);
    }

    [Fact]
    public async Task An_account_made_by_a_provider_keeps_at_least_one_way_in()
    {
        await using var harness = await ProviderHarness.StartAsync();
        var account = await harness.SignInAsync("fb-1", name: "Ravi");

        // Facebook is the only way in here. Linking Apple lifts the refusal, and once Facebook is
        // gone the same refusal guards Apple.
        Assert.Equal((HttpStatusCode.Conflict, "last_sign_in_method"), await RefusalAsync(harness, account.IdToken, ProviderHarness.Facebook));
        await harness.SignInAsync("apple-1", account.IdToken, ProviderHarness.Apple);
        ProviderHarness.AssertAccount(await UnlinkAsync(harness, account.IdToken, ProviderHarness.Facebook), account.UserId, "Ravi", 1000, ProviderHarness.Apple);
        Assert.Equal((HttpStatusCode.Conflict, "last_sign_in_method"), await RefusalAsync(harness, account.IdToken, ProviderHarness.Apple));
        // No id token is passed, so this shows that the remaining provider alone still leads to
        // the same account.
        Assert.Equal(account.UserId, (await harness.SignInAsync("apple-1", providerId: ProviderHarness.Apple)).UserId);
    }

    [Fact]
    public async Task A_second_account_of_the_same_provider_is_not_linked()
    {
        await using var harness = await ProviderHarness.StartAsync();
        var account = await harness.SignInAsync("fb-1");

        // Posted directly rather than through SignInAsync, because the refusal itself is under
        // test. The account count then shows that fb-2 did not get an account of its own either.
        var refusal = await ProviderHarness.RefusalAsync(await harness.PostAsync("/auth/provider", await harness.AuthorizeAsync("fb-2"), account.IdToken));

        Assert.Equal((HttpStatusCode.Conflict, "provider_already_linked"), refusal);
        Assert.Equal(1, await harness.AccountCountAsync());
    }

    [Fact]
    public async Task A_banned_or_signed_out_caller_changes_no_links()
    {
        await using var harness = await ProviderHarness.StartAsync();
        var guest = await harness.Server.SignUpGuestAsync();
        var banned = await harness.Server.SignUpGuestAsync();
        // Linked before the ban, so that the banned caller has a link to try to remove later.
        await harness.SignInAsync("apple-1", banned.IdToken, ProviderHarness.Apple);
        await harness.Server.App.Services.GetRequiredService<IAccountStore>().SetStatusAsync(banned.UserId, AccountStatus.Banned, "cheat");
        // Only the refresh token is handed in, yet the id token issued with it must stop working
        // for linking.
        Assert.Equal(HttpStatusCode.NoContent, (await harness.PostAsync("/auth/sign-out", new Auth.RefreshRequest(guest.RefreshToken))).StatusCode);

        var signedOut = await ProviderHarness.RefusalAsync(await harness.PostAsync("/auth/provider", await harness.AuthorizeAsync("fb-1"), guest.IdToken));
        var bannedLink = await ProviderHarness.RefusalAsync(await harness.PostAsync("/auth/provider", await harness.AuthorizeAsync("fb-2"), banned.IdToken));

        Assert.Equal((HttpStatusCode.Unauthorized, "session_invalid"), signedOut);
        Assert.Equal((HttpStatusCode.Forbidden, "account_closed"), bannedLink);
        Assert.Equal((HttpStatusCode.Forbidden, "account_closed"), await RefusalAsync(harness, banned.IdToken, ProviderHarness.Apple));
        // Counts over the whole table, which starts without Facebook links in this harness, so
        // neither fb-1 nor fb-2 may have left a row.
        Assert.Equal(0L, await harness.ScalarAsync("SELECT COUNT(*) FROM account_identities WHERE provider_id = 'facebook.com';"));
    }

    /// <summary>
    /// Asserts OK before reading the body, so an unexpected refusal fails on its status and not on
    /// a missing account.
    /// </summary>
    private static async Task<AccountView?> UnlinkAsync(ProviderHarness harness, string idToken, string providerId)
    {
        var response = await harness.PostAsync("/auth/unlink", new UnlinkRequest(providerId), idToken);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadFromJsonAsync<AccountView>();
    }

    private static async Task<(HttpStatusCode, string?)> RefusalAsync(ProviderHarness harness, string idToken, string providerId) =>
        await ProviderHarness.RefusalAsync(await harness.PostAsync("/auth/unlink", new UnlinkRequest(providerId), idToken));
}
