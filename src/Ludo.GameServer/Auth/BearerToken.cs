namespace Ludo.GameServer.Auth;

/// <summary>The ID token a request carries in its "Authorization: Bearer" header.</summary>
internal static class BearerToken
{
    private const string Prefix = "Bearer ";

    /// <returns>Null when the request carries none.</returns>
    public static string? From(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        return header.StartsWith(Prefix, StringComparison.Ordinal) ? header[Prefix.Length..] : null;
    }
}
