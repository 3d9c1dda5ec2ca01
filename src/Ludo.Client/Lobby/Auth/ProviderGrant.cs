namespace Lobby;

/// <summary>What the browser step brought back, for our server to exchange at the provider: the code with its PKCE
/// verifier, the redirect address it was issued for, and the raw nonce whose hash the provider saw.</summary>
public sealed record ProviderGrant(string ProviderId, string Code, string CodeVerifier, string RedirectUri, string Nonce);
