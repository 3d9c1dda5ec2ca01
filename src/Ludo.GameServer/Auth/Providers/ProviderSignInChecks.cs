using System.Net;

namespace Ludo.GameServer.Auth.Providers;

/// <summary>The form of a provider sign-in request, checked before anything is sent to the provider.</summary>
internal static class ProviderSignInChecks
{
    private const int MaxCodeLength = 4096;
    private const int MaxNonceLength = 256;

    public static (string Code, string Verifier, string RedirectUri, string Nonce) Validate(ProviderSignInRequest request)
    {
        if (string.IsNullOrEmpty(request.Code) || request.Code.Length > MaxCodeLength)
        {
            throw SignInRefusal.InvalidRequest("The sign-in code is missing.");
        }
        // RFC 7636: 43 to 128 characters of the unreserved set.
        if (request.CodeVerifier is not { Length: >= 43 and <= 128 } verifier || !verifier.All(IsUnreserved))
        {
            throw SignInRefusal.InvalidRequest("The code verifier is not valid.");
        }
        if (string.IsNullOrEmpty(request.Nonce) || request.Nonce.Length > MaxNonceLength)
        {
            throw SignInRefusal.InvalidRequest("The nonce is missing.");
        }
        return (request.Code, verifier, LoopbackRedirect(request.RedirectUri), request.Nonce);
    }

    // A native app receives the code on its own loopback address (RFC 8252): an IP literal, http, a port. The text
    // goes to the provider as the client sent it: the provider compares it with that of the authorization request.
    private static string LoopbackRedirect(string? text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || uri.IsDefaultPort
            || !IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address) || !IPAddress.IsLoopback(address)
            || uri.UserInfo.Length > 0 || uri.Fragment.Length > 0)
        {
            throw SignInRefusal.InvalidRequest("The redirect address must be http on 127.0.0.1 or [::1] with a port.");
        }
        return text!;
    }

    private static bool IsUnreserved(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~';
}
