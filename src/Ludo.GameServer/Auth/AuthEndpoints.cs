/*
 * Maps the sign-in routes under /auth and answers them. Sign-up and refresh both end in a
 * SignInResponse with a new ID token and the refresh token the client must present next time.
 * Changing the name is authorized by the ID token in the request header, while refresh and
 * sign-out work from the refresh token in the body. The handlers keep no state of their own;
 * accounts and tokens live behind the injected services.
 */
using Ludo.GameServer.Auth.Providers;
using Ludo.GameServer.Store;

namespace Ludo.GameServer.Auth;

/// <summary>The sign-in service over HTTP: guest sign-up, token refresh, display name, sign-out, and the providers' endpoints.</summary>
public static class AuthEndpoints
{
    /// <summary>
    /// The rate limiter's policy must be registered under this same name, or requests to the guest
    /// route fail.
    /// </summary>
    public const string GuestSignUpPolicy = "guest-sign-up";

    public static void MapAuthEndpoints(this IEndpointRouteBuilder app)
    {
        var auth = app.MapGroup("/auth");
        // This route creates an account for a caller who presents no credential, so it carries a
        // rate limit of its own.
        auth.MapPost("/guest", SignUpGuestAsync).RequireRateLimiting(GuestSignUpPolicy);
        auth.MapPost("/refresh", RefreshAsync);
        auth.MapPost("/display-name", SetDisplayNameAsync);
        auth.MapPost("/sign-out", SignOutAsync);
        auth.MapProviderEndpoints();
    }

    private static async Task<IResult> SignUpGuestAsync(
        GuestSignUpRequest request,
        IAccountStore accounts,
        IdTokenService idTokens,
        RefreshTokenService refreshTokens,
        Microsoft.Extensions.Options.IOptions<Hosting.GameServerOptions> options,
        CancellationToken cancellationToken)
    {
        var name = DisplayName.Normalize(request.DisplayName);
        if (name is null)
        {
            return Results.BadRequest(new AuthError("The name must be 1 to 20 characters of text.", "invalid_request"));
        }
        // The token is made before the account so that its stored form is handed over in the same
        // call that creates the account; the other form goes only to the client.
        var (refresh, stored) = refreshTokens.StartSignIn();
        var account = await accounts.CreateGuestAsync(name, options.Value.StartingCoins, stored, cancellationToken);
        return Results.Ok(new SignInResponse(account.Id, account.DisplayName, idTokens.Issue(account), refresh, (int)idTokens.Lifetime.TotalSeconds));
    }

    private static async Task<IResult> RefreshAsync(
        RefreshRequest request,
        IAccountStore accounts,
        IdTokenService idTokens,
        RefreshTokenService refreshTokens,
        CancellationToken cancellationToken)
    {
        var rotated = await refreshTokens.RotateAsync(request.RefreshToken, cancellationToken);
        // A refresh token that is not accepted and an account that is not found lead to the same
        // 401. Past that check, a non-null account proves that rotated is non-null too, which the
        // ! below relies on.
        var account = rotated is null ? null : await accounts.FindAsync(rotated.Value.AccountId, cancellationToken);
        if (account is null)
        {
            return Results.Json(new AuthError("The session has ended; sign in again.", "session_invalid"), statusCode: StatusCodes.Status401Unauthorized);
        }
        return Results.Ok(new SignInResponse(account.Id, account.DisplayName, idTokens.Issue(account), rotated!.Value.Next, (int)idTokens.Lifetime.TotalSeconds));
    }

    private static async Task<IResult> SetDisplayNameAsync(
        DisplayNameRequest request,
        HttpRequest http,
        TokenVerifier verifier,
        IAccountStore accounts,
        CancellationToken cancellationToken)
    {
        var check = await verifier.VerifyAsync(BearerToken.From(http), "display name", cancellationToken);
        if (!check.IsValid)
        {
            return Results.Json(new AuthError($"The sign-in token is not valid ({check.Fault}).", "session_invalid"), statusCode: StatusCodes.Status401Unauthorized);
        }
        var name = DisplayName.Normalize(request.DisplayName);
        if (name is null)
        {
            return Results.BadRequest(new AuthError("The name must be 1 to 20 characters of text.", "invalid_request"));
        }
        // The account id comes from the verified token and not from the body, so a caller can
        // rename only the account the token belongs to.
        await accounts.SetDisplayNameAsync(check.Account!.Id, name, cancellationToken);
        return Results.Ok(new DisplayNameResponse(name));
    }

    private static async Task<IResult> SignOutAsync(RefreshRequest request, RefreshTokenService refreshTokens, CancellationToken cancellationToken)
    {
        await refreshTokens.RevokeAsync(request.RefreshToken, cancellationToken);
        // The same answer for an unknown token, so the endpoint does not tell which tokens exist.
        return Results.NoContent();
    }
}

public sealed record GuestSignUpRequest(string? DisplayName);

public sealed record RefreshRequest(string? RefreshToken);

public sealed record DisplayNameRequest(string? DisplayName);

/// <summary>
/// ExpiresIn is the ID token's lifetime in whole seconds, not the refresh token's: 15 minutes gives
/// 900.
/// </summary>
public sealed record SignInResponse(string UserId, string DisplayName, string IdToken, string RefreshToken, int ExpiresIn);

public sealed record DisplayNameResponse(string DisplayName);

/// <summary>A refusal: a text for the player, and a code for the client's logic.</summary>
public sealed record AuthError(string Error, string Code);
