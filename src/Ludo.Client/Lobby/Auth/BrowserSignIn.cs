using System.Security.Cryptography;
using System.Text;
using Platform.Services;

namespace Lobby;

/// <summary>
/// The browser half of a provider sign-in: opens the provider's authorization page in the system browser and
/// waits for its redirect on a loopback receiver, with PKCE (a fresh verifier, its S256 challenge) and a fresh
/// state that the redirect must bring back. The provider sees the hash of a fresh raw nonce; the raw nonce
/// goes with the code to our server. Only https pages are opened, or an http page on this machine (a provider
/// run for tests).
/// </summary>
public sealed class BrowserSignIn(IAddressOpener opener, TimeProvider time)
{
    /// <summary>How long the game waits for the player to finish at the provider.</summary>
    public static readonly TimeSpan WaitLimit = TimeSpan.FromMinutes(3);

    /// <exception cref="BrowserSignInException">No code came back; see its <see cref="BrowserSignInException.Failure"/>.</exception>
    public async Task<ProviderGrant> AuthorizeAsync(SignInProvider provider, string closeTabText, CancellationToken cancellationToken)
    {
        var verifier = Base64Url(RandomNumberGenerator.GetBytes(32));
        var state = Base64Url(RandomNumberGenerator.GetBytes(16));
        var rawNonce = SignInNonce.GenerateRandomString(SignInNonce.Length);
        using var receiver = LoopbackRedirectReceiver.Start();
        var address = AuthorizationAddress(provider, receiver.RedirectUri, state, Challenge(verifier), SignInNonce.Sha256Hex(rawNonce));
        if (address is null || !opener.Open(address))
        {
            throw new BrowserSignInException(BrowserSignInFailure.NotOpened);
        }
        using var limit = new CancellationTokenSource(WaitLimit, time);
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(limit.Token, cancellationToken);
        IReadOnlyDictionary<string, string> fields;
        try
        {
            fields = await receiver.ReceiveAsync(closeTabText, wait.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            throw new BrowserSignInException(cancellationToken.IsCancellationRequested ? BrowserSignInFailure.Cancelled : BrowserSignInFailure.TimedOut);
        }
        if (!fields.TryGetValue("state", out var returned) || !SameText(returned, state))
        {
            throw new BrowserSignInException(BrowserSignInFailure.WrongState);
        }
        if (fields.TryGetValue("error", out var error))
        {
            throw new BrowserSignInException(error == "access_denied" ? BrowserSignInFailure.Cancelled : BrowserSignInFailure.Refused);
        }
        if (!fields.TryGetValue("code", out var code) || code.Length == 0)
        {
            throw new BrowserSignInException(BrowserSignInFailure.Refused);
        }
        return new ProviderGrant(provider.ProviderId, code, verifier, receiver.RedirectUri.ToString(), rawNonce);
    }

    /// <summary>The provider's page with the request in its query; null when the page may not be opened.</summary>
    public static string? AuthorizationAddress(SignInProvider provider, Uri redirectUri, string state, string challenge, string hashedNonce)
    {
        if (!Uri.TryCreate(provider.AuthorizationEndpoint, UriKind.Absolute, out var endpoint)
            || !(endpoint.Scheme == Uri.UriSchemeHttps || (endpoint.Scheme == Uri.UriSchemeHttp && endpoint.IsLoopback)))
        {
            return null;
        }
        var fields = new List<(string, string)>
        {
            ("response_type", "code"),
            ("client_id", provider.ClientId),
            ("redirect_uri", redirectUri.ToString()),
            ("scope", provider.Scopes),
            ("state", state),
            ("nonce", hashedNonce),
            ("code_challenge", challenge),
            ("code_challenge_method", "S256"),
        };
        if (provider.ResponseMode == SignInProvider.FormPost)
        {
            fields.Add(("response_mode", SignInProvider.FormPost));
        }
        var query = string.Join("&", fields.Select(field => $"{field.Item1}={Uri.EscapeDataString(field.Item2)}"));
        var existing = endpoint.Query.TrimStart('?');
        return OpenableAddress.Check(new UriBuilder(endpoint) { Query = existing.Length > 0 ? existing + "&" + query : query }.Uri.AbsoluteUri);
    }

    public static string Challenge(string verifier) => Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static bool SameText(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));
}
