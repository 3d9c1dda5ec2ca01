namespace Lobby;

/// <summary>A sign-in provider our server has configured, with what the browser step needs of it (never a secret).</summary>
public sealed record SignInProvider(string ProviderId, string AuthorizationEndpoint, string ClientId, string Scopes, string ResponseMode)
{
    public const string Facebook = "facebook.com";
    public const string Apple = "apple.com";
    public const string FormPost = "form_post";
}
