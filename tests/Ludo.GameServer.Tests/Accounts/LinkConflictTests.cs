/*
 * Covers what happens when a caller links a provider account that already belongs to another
 * account. The server answers with a conflict and a ticket, and the caller posts that ticket with
 * "current" or "other" to choose which account survives. ConflictAsync builds the usual pair of
 * accounts and gets the ticket, ResolveAsync spends it, and RefusalAsync does the same where a
 * refusal is expected. The tests then check balances, ledger rows, links and sessions on both
 * sides.
 */
using System.Net;
using System.Net.Http.Json;
using Ludo.GameServer.Auth;
using Ludo.GameServer.Auth.Providers;
using Ludo.GameServer.Store;
using Ludo.Protocol.Framing;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.GameServer.Tests.Accounts;

public class LinkConflictTests
{
    [Theory]
    [InlineData("current")]
    [InlineData("other")]
    public async Task The_account_not_kept_gives_all_its_coins_and_links_to_the_kept_one_and_is_retired(string keep)
    {
        await using var harness = await ProviderHarness.StartAsync();
        var (caller, other, conflict) = await ConflictAsync(harness);
        // Both accounts start with 1000 coins; ConflictAsync adds 250 to the caller and 500 to the
        // other, so the conflict must show 1250 and 1500.
        Assert.Equal((caller.UserId, "Meera", 1250L, true), (conflict.Current.UserId, conflict.Current.DisplayName, conflict.Current.Coins, conflict.Current.IsGuest));
        Assert.Equal((other.UserId, "Ravi", 1500L, false), (conflict.Other.UserId, conflict.Other.DisplayName, conflict.Other.Coins, conflict.Other.IsGuest));
        Assert.Equal(ProviderHarness.Facebook, conflict.ProviderId);

        var merged = await ResolveAsync(harness, caller.IdToken, conflict.Ticket, keep);

        Assert.Equal(HttpStatusCode.OK, merged.StatusCode);
        var session = (await merged.Content.ReadFromJsonAsync<ProviderSignInResponse>())!;
        // "current" keeps the account that posted the ticket and "other" keeps the owner of the
        // provider link; the checks below follow whichever was kept.
        var (kept, retired) = keep == "current" ? (caller.UserId, other.UserId) : (other.UserId, caller.UserId);
        var keptName = keep == "current" ? "Meera" : "Ravi";
        Assert.Equal((SignInOutcomes.Merged, kept), (session.Outcome, session.UserId));
        // The kept account has 1250 + 1500 = 2750 coins and both providers in either case: the
        // links move over from Ravi, or were Ravi's already.
        ProviderHarness.AssertAccount(session.Account, kept, keptName, 2750, ProviderHarness.Apple, ProviderHarness.Facebook);
        var moved = keep == "current" ? 1500 : 1250;
        // The merge is one pair of ledger rows that cancel out: -1500 and +1500 when the caller is
        // kept, -1250 and +1250 when the other is.
        Assert.Equal([-moved], await harness.LedgerDeltasAsync(retired, CoinReasons.Merge));
        Assert.Equal([(long)moved], await harness.LedgerDeltasAsync(kept, CoinReasons.Merge));
        Assert.Equal(0L, await harness.ScalarAsync($"SELECT coins FROM accounts WHERE id = '{retired}';"));
        var totals = await harness.Server.App.Services.GetRequiredService<IHandPots>().TotalsAsync();
        // A merge only moves coins, so the totals must still balance.
        Assert.Equal(totals.Created - totals.Spent, totals.InPlay);

        // Every way into the retired account now leads to the kept one, or nowhere.
        Assert.Equal(kept, (await harness.SignInAsync("fb-1")).UserId);
        Assert.Equal(kept, (await harness.SignInAsync("apple-1", providerId: ProviderHarness.Apple)).UserId);
        // The sessions opened before the merge must die with the retired account: its ID token
        // finds no account, its refresh token is refused, and the game login below ends in an
        // error.
        var (retiredId, retiredRefresh) = keep == "current" ? (other.IdToken, other.RefreshToken) : (caller.IdToken, caller.RefreshToken);
        Assert.Null(await harness.AccountAsync(retiredId));
        Assert.Equal(HttpStatusCode.Unauthorized, (await harness.PostAsync("/auth/refresh", new RefreshRequest(retiredRefresh))).StatusCode);
        await using var client = await harness.Server.ConnectAsync();
        await client.LoginAsync(retiredId);
        await client.WaitForAsync(FrameKind.LoginError);
        harness.AssertLogsHoldNone(conflict.Ticket, session.RefreshToken, caller.RefreshToken, other.RefreshToken);
    }

    [Fact]
    public async Task A_link_of_a_provider_the_kept_account_has_already_stays_behind_and_still_leads_to_the_kept_account()
    {
        await using var harness = await ProviderHarness.StartAsync();
        var other = await harness.SignInAsync("fb-1", name: "Ravi");
        await harness.SignInAsync("apple-1", other.IdToken, ProviderHarness.Apple);
        // This caller is no guest but already has an Apple link of its own, so Ravi's "apple-1" is
        // a second link of the same provider.
        var caller = await harness.SignInAsync("apple-2", providerId: ProviderHarness.Apple, name: "Meera");
        // Posted directly, because SignInAsync of the harness insists on status 200 and this call
        // ends in a conflict.
        var response = await harness.PostAsync("/auth/provider", await harness.AuthorizeAsync("fb-1"), caller.IdToken);
        var conflict = (await response.Content.ReadFromJsonAsync<LinkConflictResponse>())!.Conflict;

        var merged = (await (await ResolveAsync(harness, caller.IdToken, conflict.Ticket, "current")).Content.ReadFromJsonAsync<ProviderSignInResponse>())!;

        // Two welcomes of 1000 make 2000, and Apple is listed once although two Apple subjects
        // lead here.
        ProviderHarness.AssertAccount(merged.Account, caller.UserId, "Meera", 2000, ProviderHarness.Apple, ProviderHarness.Facebook);
        Assert.Equal(caller.UserId, (await harness.SignInAsync("apple-1", providerId: ProviderHarness.Apple)).UserId);
        Assert.Equal(caller.UserId, (await harness.SignInAsync("apple-2", providerId: ProviderHarness.Apple)).UserId);
    }

    [Fact]
    public async Task A_ticket_is_used_once_only_by_its_caller_and_only_in_time()
    {
        await using var harness = await ProviderHarness.StartAsync();
        var (caller, other, conflict) = await ConflictAsync(harness);
        var stranger = await harness.Server.SignUpGuestAsync("Stranger");

        // The stranger has a valid session, so it is the ticket's tie to its caller that refuses
        // this. None of the four refusals may use the ticket up, as it has to work further down.
        Assert.Equal((HttpStatusCode.BadRequest, "ticket_invalid"), await RefusalAsync(harness, stranger.IdToken, conflict.Ticket, "other"));
        Assert.Equal((HttpStatusCode.BadRequest, "ticket_invalid"), await RefusalAsync(harness, caller.IdToken, conflict.Ticket + "x", "current"));
        Assert.Equal((HttpStatusCode.BadRequest, "invalid_request"), await RefusalAsync(harness, caller.IdToken, conflict.Ticket, "both"));
        Assert.Equal((HttpStatusCode.Unauthorized, "session_invalid"), await RefusalAsync(harness, "not-a-token", conflict.Ticket, "current"));
        await AssertUnchangedAsync(harness, caller, other);

        Assert.Equal(HttpStatusCode.OK, (await ResolveAsync(harness, caller.IdToken, conflict.Ticket, "current")).StatusCode);
        Assert.Equal((HttpStatusCode.BadRequest, "ticket_invalid"), await RefusalAsync(harness, caller.IdToken, conflict.Ticket, "current"));
        // A single row of -1500 shows that the second use moved nothing.
        Assert.Equal([-1500L], await harness.LedgerDeltasAsync(other.UserId, CoinReasons.Merge));

        // A new subject is needed, since "fb-1" belongs to the merged account by this point.
        var late = await ConflictAsync(harness, "fb-9");
        // One second past five minutes on the server's test clock puts the ticket out of time. The
        // ID tokens outlive this step, as AssertUnchangedAsync goes on using them, so the refusal
        // is about the ticket and not the session.
        harness.Server.Clock.Advance(TimeSpan.FromMinutes(5) + TimeSpan.FromSeconds(1));
        Assert.Equal((HttpStatusCode.BadRequest, "ticket_invalid"), await RefusalAsync(harness, late.Caller.IdToken, late.Conflict.Ticket, "other"));
        await AssertUnchangedAsync(harness, late.Caller, late.Other);
    }

    [Fact]
    public async Task An_account_with_coins_in_an_open_hand_is_not_retired_until_the_hand_is_over()
    {
        await using var harness = await ProviderHarness.StartAsync();
        var (caller, other, conflict) = await ConflictAsync(harness);
        var pots = harness.Server.App.Services.GetRequiredService<IHandPots>();
        var hand = await pots.OpenHandAsync("table-1");
        // Takes 100 of Ravi's coins into an open pot. Retiring the account at this point would
        // leave a stake whose refund or win has no live owner.
        Assert.True((await pots.CollectBootAsync(hand, [other.UserId], 100)).Collected);

        Assert.Equal((HttpStatusCode.Conflict, "account_in_game"), await RefusalAsync(harness, caller.IdToken, conflict.Ticket, "current"));
        Assert.Equal(1250L, await harness.ScalarAsync($"SELECT coins FROM accounts WHERE id = '{caller.UserId}';"));

        await pots.RefundAsync(hand);
        // The same ticket works after the refund, so the refusal did not spend it. Ravi is back at
        // 1500, and 1250 + 1500 = 2750.
        var merged = await ResolveAsync(harness, caller.IdToken, conflict.Ticket, "current");
        Assert.Equal(HttpStatusCode.OK, merged.StatusCode);
        Assert.Equal(2750, (await merged.Content.ReadFromJsonAsync<ProviderSignInResponse>())!.Account.Coins);
    }

    [Fact]
    public async Task A_banned_account_takes_part_in_no_merge()
    {
        await using var harness = await ProviderHarness.StartAsync();
        var (caller, other, conflict) = await ConflictAsync(harness);
        // The ban comes after the ticket was handed out, so the account's status has to be checked
        // when the conflict is resolved, not just when it is found.
        await harness.Server.App.Services.GetRequiredService<IAccountStore>().SetStatusAsync(other.UserId, AccountStatus.Banned, "cheat");

        Assert.Equal((HttpStatusCode.Forbidden, "account_closed"), await RefusalAsync(harness, caller.IdToken, conflict.Ticket, "current"));
        Assert.Equal(1250L, await harness.ScalarAsync($"SELECT coins FROM accounts WHERE id = '{caller.UserId}';"));
        Assert.Equal(1500L, await harness.ScalarAsync($"SELECT coins FROM accounts WHERE id = '{other.UserId}';"));
    }

    /// <summary>
    /// A guest "Meera" with 1,250 coins links a Facebook account that belongs to "Ravi" (made by a Facebook sign-in,
    /// 1,500 coins, Apple linked too).
    /// </summary>
    private static async Task<(SignInResponseLike Caller, SignInResponseLike Other, LinkConflict Conflict)> ConflictAsync(ProviderHarness harness, string subject = "fb-1")
    {
        // The owner must have the Facebook link before the caller asks for it; otherwise the
        // caller would simply be linked and there would be no conflict.
        var other = await harness.SignInAsync(subject, name: "Ravi");
        await harness.AddCoinsAsync(other.UserId, 500);
        // The Apple subject is derived from the Facebook one, "fb-9" giving "apple-fb-9", so two
        // conflicts on one server do not share a provider account.
        await harness.SignInAsync(subject == "fb-1" ? "apple-1" : "apple-" + subject, other.IdToken, ProviderHarness.Apple);
        var caller = await harness.Server.SignUpGuestAsync("Meera");
        await harness.AddCoinsAsync(caller.UserId, 250);

        var response = await harness.PostAsync("/auth/provider", await harness.AuthorizeAsync(subject), caller.IdToken);

        Assert.Equal(HttpStatusCode.Conflict, response.StatusCode);
        var answer = (await response.Content.ReadFromJsonAsync<LinkConflictResponse>())!;
        Assert.Equal("link_conflict", answer.Code);
        return (new(caller.UserId, caller.IdToken, caller.RefreshToken), new(other.UserId, other.IdToken, other.RefreshToken), answer.Conflict);
    }

    /// <summary>
    /// Holds only for a pair made by ConflictAsync, as the balances 1250 and 1500 are fixed here.
    /// Besides the coins it checks that the caller has no merge row and that both ID tokens still
    /// reach an account.
    /// </summary>
    private static async Task AssertUnchangedAsync(ProviderHarness harness, SignInResponseLike caller, SignInResponseLike other)
    {
        Assert.Equal(1250L, await harness.ScalarAsync($"SELECT coins FROM accounts WHERE id = '{caller.UserId}';"));
        Assert.Equal(1500L, await harness.ScalarAsync($"SELECT coins FROM accounts WHERE id = '{other.UserId}';"));
        Assert.Empty(await harness.LedgerDeltasAsync(caller.UserId, CoinReasons.Merge));
        Assert.NotNull(await harness.AccountAsync(caller.IdToken));
        Assert.NotNull(await harness.AccountAsync(other.IdToken));
    }

    /// <summary>
    /// Leaves the status unchecked, so that tests can use it for merges that succeed and for those
    /// that must be refused.
    /// </summary>
    private static Task<HttpResponseMessage> ResolveAsync(ProviderHarness harness, string idToken, string ticket, string keep) =>
        harness.PostAsync("/auth/link-conflict", new LinkConflictChoice(ticket, keep), idToken);

    private static async Task<(HttpStatusCode, string?)> RefusalAsync(ProviderHarness harness, string idToken, string ticket, string keep) =>
        await ProviderHarness.RefusalAsync(await ResolveAsync(harness, idToken, ticket, keep));

    /// <summary>
    /// One shape for the guest sign-up and the provider sign-in, holding just the values the tests
    /// need from either.
    /// </summary>
    private sealed record SignInResponseLike(string UserId, string IdToken, string RefreshToken);
}
