/*
 * Maps the HTTP routes for provider sign-in onto ProviderSignIn and turns its results into JSON
 * answers. A handler first settles who is calling through TokenVerifier, then hands the request
 * over, and returns the session, account view or conflict it gets back. Refusals travel as
 * SignInRefusal exceptions: RefusalsAsJson wraps the handlers that sign in, link, merge, view or
 * unlink and gives the exception's status and code to the client. The provider list needs no
 * caller and deals with refusals per provider instead.
 */
using Ludo.GameServer.Store;

namespace Ludo.GameServer.Auth.Providers;

/// <summary>
/// Sign-in with a provider over HTTP: the providers a client may offer, sign-in or link with an authorization code,
/// the choice after a link conflict, the account and its providers, unlink.
/// </summary>
public static class ProviderEndpoints
{
    /// <summary>
    /// The routes refer to the rate limit by this string only, so the limiter has to register its
    /// policy under the same one.
    /// </summary>
    public const string AttemptsPolicy = "provider-sign-in";

    public static void MapProviderEndpoints(this RouteGroupBuilder auth)
    {
        auth.MapGet("/providers", ListAsync);
        auth.MapPost("/provider", SignInAsync).RequireRateLimiting(AttemptsPolicy);
        auth.MapPost("/link-conflict", ResolveConflictAsync).RequireRateLimiting(AttemptsPolicy);
        auth.MapGet("/account", AccountAsync);
        auth.MapPost("/unlink", UnlinkAsync);
    }

    private static async Task<IResult> ListAsync(SignInProviders providers, CancellationToken cancellationToken)
    {
        // Asked together, so one provider that does not answer delays the list by one time-out, not one each.
        var offered = await Task.WhenAll(providers.ProviderIds.Select(id => DescribeAsync(providers.Find(id)!, cancellationToken))).ConfigureAwait(false);
        // DescribeAsync gives null for a provider that cannot be read, and OfType drops those; the
        // rest keep the order of ProviderIds, because WhenAll returns results in the order of its
        // tasks.
        return Results.Ok(new ProvidersResponse(offered.OfType<ProviderDescription>().ToArray()));
    }

    /// <returns>Null while the provider's discovery document cannot be read: a button that cannot work stays hidden.</returns>
    private static async Task<ProviderDescription?> DescribeAsync(OidcProvider provider, CancellationToken cancellationToken)
    {
        try
        {
            var endpoint = await provider.AuthorizationEndpointAsync(cancellationToken).ConfigureAwait(false);
            return new ProviderDescription(provider.ProviderId, endpoint.ToString(), provider.ClientId, provider.Scopes, provider.ResponseMode);
        }
        catch (SignInRefusal)
        {
            // Only a SignInRefusal hides the one provider; any other exception passes through
            // WhenAll and fails the whole list.
            return null;
        }
    }

    private static Task<IResult> SignInAsync(ProviderSignInRequest request, HttpRequest http, TokenVerifier verifier, ProviderSignIn signIn, CancellationToken cancellationToken) =>
        RefusalsAsJson(async () =>
        {
            // No bearer token means a plain sign-in, a token means a link to its account. A token
            // that is sent but does not verify is refused by CallerAsync, so a link never turns
            // silently into a sign-in to another account.
            var caller = BearerToken.From(http) is null ? null : await CallerAsync(http, verifier, "provider link", cancellationToken).ConfigureAwait(false);
            var answer = await signIn.SignInAsync(request, caller, cancellationToken).ConfigureAwait(false);
            // A conflict is returned, not thrown as a refusal, because its body has to carry the
            // ticket and both accounts for the player to choose from.
            return answer.Conflict is { } conflict
                ? Results.Json(conflict, statusCode: StatusCodes.Status409Conflict)
                : Results.Ok(answer.Session);
        });

    private static Task<IResult> ResolveConflictAsync(LinkConflictChoice choice, HttpRequest http, TokenVerifier verifier, ProviderSignIn signIn, CancellationToken cancellationToken) =>
        RefusalsAsJson(async () =>
        {
            // The ticket is redeemed together with this caller's id, so the choice needs the token
            // as well as the ticket.
            var caller = await CallerAsync(http, verifier, "link conflict", cancellationToken).ConfigureAwait(false);
            return Results.Ok(await signIn.ResolveConflictAsync(choice, caller, cancellationToken).ConfigureAwait(false));
        });

    private static Task<IResult> AccountAsync(HttpRequest http, TokenVerifier verifier, ProviderSignIn signIn, CancellationToken cancellationToken) =>
        RefusalsAsJson(async () =>
        {
            var check = await verifier.VerifyAsync(BearerToken.From(http), "account", cancellationToken).ConfigureAwait(false);
            // Reading the account asks for a valid token only; the check for an active account in
            // CallerAsync is for changes.
            var account = check.Account ?? throw SignInRefusal.SessionInvalid();
            return Results.Ok(await signIn.ViewAsync(account.Id, cancellationToken).ConfigureAwait(false));
        });

    private static Task<IResult> UnlinkAsync(UnlinkRequest request, HttpRequest http, TokenVerifier verifier, ProviderSignIn signIn, CancellationToken cancellationToken) =>
        RefusalsAsJson(async () =>
        {
            var caller = await CallerAsync(http, verifier, "unlink", cancellationToken).ConfigureAwait(false);
            return Results.Ok(await signIn.UnlinkAsync(request.ProviderId, caller, cancellationToken).ConfigureAwait(false));
        });

    /// <summary>The signed-in caller that a change is made for: refused unless its token is valid and the account active.</summary>
    private static async Task<Account> CallerAsync(HttpRequest http, TokenVerifier verifier, string where, CancellationToken cancellationToken)
    {
        var check = await verifier.VerifyAsync(BearerToken.From(http), where, cancellationToken).ConfigureAwait(false);
        var account = check.Account ?? throw SignInRefusal.SessionInvalid();
        // The two refusals differ for the client: 401 says to sign in again, 403 that a new
        // sign-in would not help.
        return account.Status == AccountStatus.Active ? account : throw ProviderSignIn.AccountClosed();
    }

    /// <summary>
    /// Takes the handler as a delegate so that a refusal thrown anywhere in it, token check
    /// included, is caught here. Other exceptions pass on to the host.
    /// </summary>
    private static async Task<IResult> RefusalsAsJson(Func<Task<IResult>> handle)
    {
        try
        {
            return await handle().ConfigureAwait(false);
        }
        catch (SignInRefusal refusal)
        {
            return Results.Json(new AuthError(refusal.Message, refusal.Code), statusCode: refusal.Status);
        }
    }
}
