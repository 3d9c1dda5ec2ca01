using System.Net;
using System.Text.Json;

namespace Lobby;

/// <summary>
/// The remote configuration: in-app defaults, a fetch of the server's values, and their activation. Reads see
/// the defaults until fetched values are activated. Fetches run off the main thread; the caller continues on
/// it and reads the status there.
/// </summary>
public sealed class RemoteConfig(IRemoteConfigSource source, TimeProvider clock)
{
    private readonly Lock _lock = new();
    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private IReadOnlyDictionary<string, string> _active = new Dictionary<string, string>(StringComparer.Ordinal);
    private IReadOnlyDictionary<string, string>? _fetched;

    public FetchStatus LastFetchStatus { get; private set; }

    /// <summary>True when the last failure was the server asking to be asked later.</summary>
    public bool Throttled { get; private set; }

    /// <summary>When the last fetch succeeded.</summary>
    public DateTimeOffset FetchTime { get; private set; }

    public void SetDefaults(IReadOnlyDictionary<string, string> defaults)
    {
        lock (_lock)
        {
            _defaults = new Dictionary<string, string>(defaults, StringComparer.Ordinal);
        }
    }

    public async Task FetchAsync(CancellationToken cancellationToken = default)
    {
        LastFetchStatus = FetchStatus.Pending;
        try
        {
            var values = await source.FetchConfigAsync(cancellationToken).ConfigureAwait(false);
            lock (_lock)
            {
                _fetched = values;
            }
            FetchTime = clock.GetUtcNow();
            Throttled = false;
            LastFetchStatus = FetchStatus.Success;
        }
        catch (SignInException refused) when (refused.Status == HttpStatusCode.TooManyRequests)
        {
            Throttled = true;
            LastFetchStatus = FetchStatus.Failure;
        }
        catch (Exception exception) when (exception is SignInException or HttpRequestException or JsonException or OperationCanceledException)
        {
            Throttled = false;
            LastFetchStatus = FetchStatus.Failure;
        }
    }

    /// <summary>Makes the fetched values the ones read; false when there were none to activate.</summary>
    public bool Activate()
    {
        lock (_lock)
        {
            if (_fetched is not { } fetched)
            {
                return false;
            }
            _active = fetched;
            _fetched = null;
            return true;
        }
    }

    /// <summary>The active value, else the default, else "".</summary>
    public string GetString(string key)
    {
        lock (_lock)
        {
            return _active.GetValueOrDefault(key) ?? _defaults.GetValueOrDefault(key) ?? "";
        }
    }

    /// <summary>True for "true" or "1" (any case, spaces around ignored); any other text is false.</summary>
    public bool GetBoolean(string key) => GetString(key).Trim() is var text
        && (text == "1" || text.Equals("true", StringComparison.OrdinalIgnoreCase));
}
