namespace Ludo.GameServer.Hosting;

/// <summary>How ID and refresh tokens are made and checked, the section "Tokens" of the configuration.</summary>
public sealed class TokenOptions
{
    public const string Section = "Tokens";

    public string Issuer { get; set; } = "ludo-game-server";

    public string Audience { get; set; } = "ludo-client";

    public TimeSpan IdTokenLifetime { get; set; } = TimeSpan.FromMinutes(15);

    public TimeSpan RefreshTokenLifetime { get; set; } = TimeSpan.FromDays(60);

    public TimeSpan ClockSkew { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Where the signing key is kept; it is made there at first start, readable by the server's user only.</summary>
    public string SigningKeyPath { get; set; } = "data/signing-key.pem";

    /// <summary>A PKCS#8 PEM of an ECDSA P-256 key; when set, it is used instead of the file.</summary>
    public string? SigningKeyPem { get; set; }
}
