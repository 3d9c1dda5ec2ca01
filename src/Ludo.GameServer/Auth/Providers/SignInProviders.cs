/*
 * Builds one OidcProvider for each usable entry of the configuration and finds them by provider
 * id. The constructor does all the checking, so the set is fixed from then on and a configuration
 * change needs a new instance. The providers share one HttpClient, which lives as long as this
 * object.
 */
using Microsoft.Extensions.Options;

namespace Ludo.GameServer.Auth.Providers;

/// <summary>The configured sign-in providers by their provider id ("apple.com"); a provider set up incompletely is left out with a warning.</summary>
public sealed class SignInProviders : IDisposable
{
    private readonly HttpClient _http;
    private readonly Dictionary<string, OidcProvider> _providers = new(StringComparer.Ordinal);

    public SignInProviders(IOptions<SignInOptions> options, TimeProvider time, ILogger<SignInProviders> logger)
    {
        var settings = options.Value;
        // Connections are renewed after five minutes so that this long-lived client notices DNS
        // changes. Redirects are not followed, so a request goes only to the address it was made
        // for.
        _http = new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = settings.HttpTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = false,
        })
        {
            Timeout = settings.HttpTimeout,
            MaxResponseContentBufferSize = 256 * 1024,
        };
        foreach (var (key, provider) in settings.Providers)
        {
            if (string.IsNullOrWhiteSpace(provider.Issuer) || string.IsNullOrWhiteSpace(provider.ProviderId) || string.IsNullOrWhiteSpace(provider.ClientId))
            {
                logger.LogWarning("Sign-in provider {Key} is left out: it needs an issuer, a provider id and a client id", key);
                continue;
            }
            if (provider.ResponseMode is not ("query" or "form_post"))
            {
                logger.LogWarning("Sign-in provider {Key} is left out: its response mode must be query or form_post", key);
                continue;
            }
            // Entries have distinct keys but may name the same provider id; the first one added
            // stays. Ids are compared by case, so "apple.com" and "Apple.com" would count as two.
            if (!_providers.TryAdd(provider.ProviderId, new OidcProvider(provider, settings, _http, time, logger)))
            {
                logger.LogWarning("Sign-in provider {Key} is left out: another one is configured for {Provider}", key, provider.ProviderId);
            }
        }
    }

    /// <summary>The provider ids in a stable order.</summary>
    public IReadOnlyList<string> ProviderIds => _providers.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The null check comes first because a dictionary lookup throws on a null key; a request may
    /// well lack the id.
    /// </summary>
    public OidcProvider? Find(string? providerId) => providerId is not null && _providers.TryGetValue(providerId, out var provider) ? provider : null;

    public void Dispose() => _http.Dispose();
}
