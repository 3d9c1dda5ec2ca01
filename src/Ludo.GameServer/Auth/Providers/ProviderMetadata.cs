using Microsoft.IdentityModel.Tokens;

namespace Ludo.GameServer.Auth.Providers;

/// <summary>What a provider's discovery document and key set say, and when they were read.</summary>
internal sealed record ProviderMetadata(
    string Issuer,
    Uri AuthorizationEndpoint,
    Uri TokenEndpoint,
    Uri KeySetUri,
    IReadOnlyList<SecurityKey> Keys,
    DateTimeOffset ReadAt,
    DateTimeOffset KeysReadAt);
