namespace Ludo.GameServer.Store;

/// <summary>An account at a sign-in provider: the provider's issuer and its subject id there, and the provider's name ("apple.com").</summary>
public sealed record ProviderLink(string ProviderId, string Issuer, string Subject);
