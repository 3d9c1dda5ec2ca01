namespace Lobby;

/// <summary>Where the remote configuration's values come from: our server's "config" address.</summary>
public interface IRemoteConfigSource
{
    /// <summary>Every value by key, as text.</summary>
    /// <exception cref="SignInException">The server refused (a 429 means: ask later).</exception>
    /// <exception cref="HttpRequestException">The server could not be reached.</exception>
    Task<IReadOnlyDictionary<string, string>> FetchConfigAsync(CancellationToken cancellationToken = default);
}
