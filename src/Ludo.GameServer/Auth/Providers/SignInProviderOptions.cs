namespace Ludo.GameServer.Auth.Providers;

/// <summary>One OpenID Connect provider we accept sign-ins from.</summary>
public sealed class SignInProviderOptions
{
    /// <summary>Its issuer; the discovery document is read from "/.well-known/openid-configuration" below it.</summary>
    public string Issuer { get; set; } = "";

    /// <summary>The name accounts know it by, "facebook.com" or "apple.com".</summary>
    public string ProviderId { get; set; } = "";

    public string ClientId { get; set; } = "";

    /// <summary>Sent to the token endpoint only; never logged, never sent to a client. Set it through the environment or a secret store.</summary>
    public string ClientSecret { get; set; } = "";

    public string Scopes { get; set; } = "openid";

    /// <summary>"query" or "form_post": how the provider hands the code to the client's loopback address.</summary>
    public string ResponseMode { get; set; } = "query";
}
