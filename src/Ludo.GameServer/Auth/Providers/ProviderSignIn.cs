/*
 * Decides what a provider account verified by OidcProvider means for the player's accounts.
 * SignInAsync without a caller finds or creates the linked account; with a caller it links, which
 * may end in a conflict carrying a ticket. ResolveConflictAsync later redeems that ticket and
 * merges the two accounts, so the two calls are joined only by the ticket. Account and link
 * changes go through IAccountLinkStore, whose outcomes become sessions or SignInRefusal
 * exceptions. Successful sign-ins, links and merges end in a new refresh token, ID token and
 * account view.
 */
using Ludo.GameServer.Economy;
using Ludo.GameServer.Hosting;
using Ludo.GameServer.Store;
using Microsoft.Extensions.Options;

namespace Ludo.GameServer.Auth.Providers;

/// <summary>
/// Sign-in, link, unlink and the merge after a link conflict, for accounts of the configured providers. A code is
/// turned into a provider account only through the provider's token endpoint and a checked ID token; only then
/// does anything change here.
/// </summary>
public sealed class ProviderSignIn(
    SignInProviders providers,
    IAccountLinkStore links,
    IAccountStore accounts,
    AccountStandings standings,
    IdTokenService idTokens,
    RefreshTokenService refreshTokens,
    ConflictTickets tickets,
    ProfilePusher profiles,
    IOptions<GameServerOptions> server,
    ILogger<ProviderSignIn> logger)
{
    /// <summary>
    /// Used when Normalize gives null for the provider's name, so a new account always has a name
    /// to show.
    /// </summary>
    private const string FallbackName = "Player";

    /// <param name="caller">The signed-in account the provider account is to be linked to; null for a sign-in.</param>
    public async Task<ProviderSignInAnswer> SignInAsync(ProviderSignInRequest request, Account? caller, CancellationToken cancellationToken)
    {
        var provider = providers.Find(request.ProviderId) ?? throw SignInRefusal.UnknownProvider();
        // The form is checked before the exchange, so a malformed request costs no call to the
        // provider and does not use up the code.
        var (code, verifier, redirect, nonce) = ProviderSignInChecks.Validate(request);
        var identity = await provider.SignInAsync(code, verifier, redirect, nonce, cancellationToken).ConfigureAwait(false);
        return caller is null
            ? new ProviderSignInAnswer(await SignInOrCreateAsync(identity, cancellationToken).ConfigureAwait(false), null)
            : await LinkAsync(caller, identity, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Carries out the player's choice after a conflict: the account not kept is merged into the kept one.</summary>
    public async Task<ProviderSignInResponse> ResolveConflictAsync(LinkConflictChoice choice, Account caller, CancellationToken cancellationToken)
    {
        // Checked before Redeem, so a misspelt or missing choice does not cost the player the
        // ticket.
        if (choice.Keep is not ("current" or "other"))
        {
            throw SignInRefusal.InvalidRequest("Choose the account to keep: current or other.");
        }
        var ticket = tickets.Redeem(choice.Ticket, caller.Id)
            ?? throw new SignInRefusal(StatusCodes.Status400BadRequest, "ticket_invalid", "This choice has expired; link the account again.");
        // With caller A and other account B, "current" keeps A and retires B, while "other" keeps
        // B and retires A; the session below is then for B, not for the account that called.
        var (keep, retire) = choice.Keep == "current" ? (ticket.CallerId, ticket.OtherId) : (ticket.OtherId, ticket.CallerId);
        var merge = await links.MergeAsync(keep, retire, cancellationToken).ConfigureAwait(false);
        switch (merge.Outcome)
        {
            case MergeOutcome.InGame:
                // Redeeming took the ticket; it is put back so the player can repeat the same
                // choice once the game is over. The other refusal does not return it, since
                // waiting would not help.
                tickets.Return(choice.Ticket!, ticket);
                throw new SignInRefusal(StatusCodes.Status409Conflict, "account_in_game", "That account is playing a game now; try again when it has ended.");
            case MergeOutcome.AccountUnavailable:
                throw AccountClosed();
        }
        // Reached only when the merge went through, as both refusals above throw. What follows
        // must not run for an account that is still in use.
        standings.Forget(retire);
        logger.LogInformation("Account {Retired} merged into {Kept} after a {Provider} link conflict: {Coins} coins moved", retire, keep, ticket.ProviderId, merge.MovedCoins);
        await profiles.PushAsync(keep, collectable: false, cancellationToken).ConfigureAwait(false);
        return await StartSessionAsync(keep, SignInOutcomes.Merged, cancellationToken).ConfigureAwait(false);
    }

    public async Task<AccountView> UnlinkAsync(string? providerId, Account caller, CancellationToken cancellationToken)
    {
        // The id is checked for form only, not against the configured providers, so a link to a
        // provider that has since left the configuration can still be removed.
        if (string.IsNullOrWhiteSpace(providerId) || providerId.Length > 64)
        {
            throw SignInRefusal.InvalidRequest("Name the provider to unlink.");
        }
        switch (await links.UnlinkAsync(caller.Id, providerId, cancellationToken).ConfigureAwait(false))
        {
            case UnlinkOutcome.NotLinked:
                throw new SignInRefusal(StatusCodes.Status404NotFound, "not_linked", "That provider is not linked to this account.");
            // Unlinking here would leave the account with no way back in, so the store's refusal
            // is passed on as a 409.
            case UnlinkOutcome.LastSignInMethod:
                throw new SignInRefusal(StatusCodes.Status409Conflict, "last_sign_in_method", "This is the only way to sign in to this account.");
        }
        logger.LogInformation("Provider {Provider} unlinked from account {Account}", providerId, caller.Id);
        return await ViewAsync(caller.Id, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Reads the account again by id, so the view shows coins and name as they are now and not as
    /// the caller's token check found them.
    /// </summary>
    public async Task<AccountView> ViewAsync(string accountId, CancellationToken cancellationToken)
    {
        var account = await accounts.FindAsync(accountId, cancellationToken).ConfigureAwait(false) ?? throw SignInRefusal.SessionInvalid();
        return await ViewAsync(account, cancellationToken).ConfigureAwait(false);
    }

    public static SignInRefusal AccountClosed() => new(StatusCodes.Status403Forbidden, "account_closed", "This account cannot be changed.");

    private async Task<ProviderSignInResponse> SignInOrCreateAsync(ProviderIdentity identity, CancellationToken cancellationToken)
    {
        var link = identity.Link;
        // The owner is looked up by issuer and subject, not by name: the subject identifies the
        // account within its issuer, whereas names can change or repeat.
        if (await links.FindOwnerAsync(link.Issuer, link.Subject, cancellationToken).ConfigureAwait(false) is { } owner)
        {
            return await StartSessionAsync(owner, SignInOutcomes.SignedIn, cancellationToken).ConfigureAwait(false);
        }
        var name = DisplayName.Normalize(identity.Name) ?? FallbackName;
        // Drawn before the account exists so that account, link and first session go to the store
        // in one call. The client gets refresh; the store gets only stored, which holds its hash.
        var (refresh, stored) = refreshTokens.StartSignIn();
        var created = await links.CreateLinkedAsync(name, server.Value.StartingCoins, link, stored, cancellationToken).ConfigureAwait(false);
        if (created is null)
        {
            // A sign-in of the same provider account got there first: this one signs in to the account it made.
            var winner = await links.FindOwnerAsync(link.Issuer, link.Subject, cancellationToken).ConfigureAwait(false) ?? throw SignInRefusal.SessionInvalid();
            // StartSessionAsync draws a refresh token of its own; the one drawn above is not
            // handed out.
            return await StartSessionAsync(winner, SignInOutcomes.SignedIn, cancellationToken).ConfigureAwait(false);
        }
        logger.LogInformation("Account {Account} made by a {Provider} sign-in", created.Id, link.ProviderId);
        return Session(created, SignInOutcomes.Created, refresh, await ViewAsync(created, cancellationToken).ConfigureAwait(false));
    }

    private async Task<ProviderSignInAnswer> LinkAsync(Account caller, ProviderIdentity identity, CancellationToken cancellationToken)
    {
        var result = await links.LinkAsync(caller.Id, identity.Link, cancellationToken).ConfigureAwait(false);
        switch (result.Outcome)
        {
            case LinkOutcome.Linked:
                logger.LogInformation("Provider {Provider} linked to account {Account}", identity.Link.ProviderId, caller.Id);
                return new ProviderSignInAnswer(await StartSessionAsync(caller.Id, SignInOutcomes.Linked, cancellationToken).ConfigureAwait(false), null);
            // Linking the same provider account again is no error: the caller gets a new session,
            // and "signed_in" instead of "linked" tells the client that nothing was added.
            case LinkOutcome.AlreadyLinked:
                return new ProviderSignInAnswer(await StartSessionAsync(caller.Id, SignInOutcomes.SignedIn, cancellationToken).ConfigureAwait(false), null);
            // Here the caller already has a different account of this provider; in the next case
            // the provider account itself belongs to another player. Only the latter can be
            // settled by a merge.
            case LinkOutcome.ProviderTaken:
                throw new SignInRefusal(StatusCodes.Status409Conflict, "provider_already_linked", "Another account of this provider is linked already; unlink it first.");
            case LinkOutcome.LinkedElsewhere:
                var other = result.OwnerId!;
                logger.LogInformation("Link conflict: {Provider} account of {Other} offered to {Account}", identity.Link.ProviderId, other, caller.Id);
                // Nothing has changed yet. The ticket records both account ids and the provider
                // for ResolveConflictAsync, and the two views let the player compare coins and
                // names. The lifetime is sent in whole seconds, so five minutes becomes 300.
                var conflict = new LinkConflict(
                    tickets.Issue(caller.Id, other, identity.Link.ProviderId),
                    (int)tickets.Lifetime.TotalSeconds,
                    identity.Link.ProviderId,
                    await ViewAsync(caller.Id, cancellationToken).ConfigureAwait(false),
                    await ViewAsync(other, cancellationToken).ConfigureAwait(false));
                return new ProviderSignInAnswer(null, new LinkConflictResponse("This account is already linked to another player.", "link_conflict", conflict));
            default:
                throw AccountClosed();
        }
    }

    private async Task<ProviderSignInResponse> StartSessionAsync(string accountId, string outcome, CancellationToken cancellationToken)
    {
        var account = await accounts.FindAsync(accountId, cancellationToken).ConfigureAwait(false) ?? throw SignInRefusal.SessionInvalid();
        var (refresh, stored) = refreshTokens.StartSignIn();
        // A refresh token is valid only once stored, so this has to succeed before the token is
        // put in the answer.
        await links.StartSessionAsync(account.Id, stored, cancellationToken).ConfigureAwait(false);
        return Session(account, outcome, refresh, await ViewAsync(account, cancellationToken).ConfigureAwait(false));
    }

    private ProviderSignInResponse Session(Account account, string outcome, string refreshToken, AccountView view) =>
        new(outcome, account.Id, account.DisplayName, idTokens.Issue(account), refreshToken, (int)idTokens.Lifetime.TotalSeconds, view);

    private async Task<AccountView> ViewAsync(Account account, CancellationToken cancellationToken)
    {
        var linked = await links.ProvidersAsync(account.Id, cancellationToken).ConfigureAwait(false);
        // An account is a guest exactly when its list of linked providers is empty; with one link,
        // IsGuest is false.
        return new AccountView(account.Id, account.DisplayName, account.Coins, linked.Count == 0, linked);
    }
}
