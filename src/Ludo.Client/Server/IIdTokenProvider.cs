namespace Common;

/// <summary>The signed-in user's ID tokens, which every online command carries.</summary>
public interface IIdTokenProvider
{
    /// <summary>The current ID token; a fresh one from the authentication service when <paramref name="forceRefresh"/>.</summary>
    /// <exception cref="Exception">Any failure to get a token (no user signed in, the service unreachable).</exception>
    Task<string> TokenAsync(bool forceRefresh);
}
