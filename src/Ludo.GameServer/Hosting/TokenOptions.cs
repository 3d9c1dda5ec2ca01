namespace Ludo.GameServer.Hosting;

/// <summary>How ID and refresh tokens are made and checked, the section "Tokens" of the configuration.</summary>
public sealed class TokenOptions
{
    public const string Section = "Tokens";

    /// <summary>The longest lifetime a token may be given; past it an expiry time cannot even be written down.</summary>
    public static readonly TimeSpan LongestLifetime = TimeSpan.FromDays(3650);

    /// <summary>The largest clock skew that still means something next to the lifetimes.</summary>
    public static readonly TimeSpan LargestClockSkew = TimeSpan.FromDays(1);

    public string Issuer { get; set; } = "ludo-game-server";

    public string Audience { get; set; } = "ludo-client";

    public TimeSpan IdTokenLifetime { get; set; } = TimeSpan.FromMinutes(15);

    public TimeSpan RefreshTokenLifetime { get; set; } = TimeSpan.FromDays(60);

    public TimeSpan ClockSkew { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Where the signing key is kept; it is made there at first start, readable by the server's user only.</summary>
    public string SigningKeyPath { get; set; } = "data/signing-key.pem";

    /// <summary>A PKCS#8 PEM of an ECDSA P-256 key; when set, it is used instead of the file.</summary>
    public string? SigningKeyPem { get; set; }

    /// <summary>Why the settings cannot make and check tokens; null when they can.</summary>
    public string? Fault() =>
        string.IsNullOrWhiteSpace(Issuer) || string.IsNullOrWhiteSpace(Audience) ? "Tokens:Issuer and Audience may not be empty."
        : IdTokenLifetime <= TimeSpan.Zero || IdTokenLifetime > LongestLifetime || RefreshTokenLifetime <= TimeSpan.Zero || RefreshTokenLifetime > LongestLifetime
            ? $"Tokens:IdTokenLifetime and RefreshTokenLifetime must be above zero and at most {LongestLifetime.TotalDays} days."
        : ClockSkew < TimeSpan.Zero || ClockSkew > LargestClockSkew ? $"Tokens:ClockSkew must be 0..{LargestClockSkew}."
        : null;
}
