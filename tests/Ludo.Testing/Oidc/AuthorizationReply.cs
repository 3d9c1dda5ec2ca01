namespace Ludo.Testing.Oidc;

/// <summary>
/// Where the provider sends the browser after its authorization page, and what with: the redirect URI's query
/// (a GET) or the fields of a form it posts there.
/// </summary>
public sealed record AuthorizationReply(Uri RedirectUri, IReadOnlyDictionary<string, string> Fields, bool FormPost)
{
    public string? Code => Fields.GetValueOrDefault("code");

    public string? State => Fields.GetValueOrDefault("state");

    public string? Error => Fields.GetValueOrDefault("error");

    /// <summary>The redirect URI with the fields in its query, as a browser would open it for a GET.</summary>
    public Uri WithQuery()
    {
        var query = string.Join("&", Fields.Select(field => $"{Uri.EscapeDataString(field.Key)}={Uri.EscapeDataString(field.Value)}"));
        return new UriBuilder(RedirectUri) { Query = query }.Uri;
    }
}
