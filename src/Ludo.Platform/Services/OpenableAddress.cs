namespace Platform.Services;

/// <summary>
/// The addresses the game hands to the system: absolute http, https and mailto addresses only, so that a
/// configured or received text can never name a file, a program or another handler.
/// </summary>
public static class OpenableAddress
{
    /// <summary>The address in its escaped absolute form, or null when it may not be opened.</summary>
    public static string? Check(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || address.Any(char.IsControl)
            || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri))
        {
            return null;
        }
        var allowed = uri.Scheme == Uri.UriSchemeMailto
            || ((uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) && uri.Host.Length > 0);
        return allowed ? uri.AbsoluteUri : null;
    }

    /// <summary>As <see cref="Check"/>, for an address that must also come over https (a download the game offers).</summary>
    public static string? CheckHttps(string? address) =>
        Check(address) is { } checkedAddress && checkedAddress.StartsWith(Uri.UriSchemeHttps + ":", StringComparison.Ordinal) ? checkedAddress : null;
}
