using Ludo.GameServer.Store;

namespace Ludo.GameServer.Auth.Providers;

/// <summary>Who a verified provider ID token says the player is: the provider account, and the name it gives, if any.</summary>
public sealed record ProviderIdentity(ProviderLink Link, string? Name);
