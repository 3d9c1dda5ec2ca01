namespace Ludo.GameServer.Auth.Providers;

public sealed record ProviderSignInRequest(string? ProviderId, string? Code, string? CodeVerifier, string? RedirectUri, string? Nonce);

public sealed record LinkConflictChoice(string? Ticket, string? Keep);

public sealed record UnlinkRequest(string? ProviderId);

/// <summary>An account as its player sees it; a guest is an account without a provider.</summary>
public sealed record AccountView(string UserId, string DisplayName, long Coins, bool IsGuest, IReadOnlyList<string> Providers);

/// <summary>A new session after a provider sign-in, link or merge, with the same fields as a guest's sign-up and the account.</summary>
public sealed record ProviderSignInResponse(string Outcome, string UserId, string DisplayName, string IdToken, string RefreshToken, int ExpiresIn, AccountView Account);

public sealed record LinkConflict(string Ticket, int ExpiresIn, string ProviderId, AccountView Current, AccountView Other);

public sealed record LinkConflictResponse(string Error, string Code, LinkConflict Conflict);

public sealed record ProviderDescription(string ProviderId, string AuthorizationEndpoint, string ClientId, string Scopes, string ResponseMode);

public sealed record ProvidersResponse(IReadOnlyList<ProviderDescription> Providers);

/// <summary>What a provider sign-in or link came to: a session, or a conflict the player has to settle.</summary>
public sealed record ProviderSignInAnswer(ProviderSignInResponse? Session, LinkConflictResponse? Conflict);
