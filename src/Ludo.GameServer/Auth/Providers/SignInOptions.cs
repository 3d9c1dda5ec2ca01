namespace Ludo.GameServer.Auth.Providers;

/// <summary>The sign-in providers and how they are reached, the section "SignIn" of the configuration.</summary>
public sealed class SignInOptions
{
    public const string Section = "SignIn";

    /// <summary>The providers by a key of the operator's choice; none by default, and then the client offers none.</summary>
    public Dictionary<string, SignInProviderOptions> Providers { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The longest wait for one request to a provider: its discovery document, its keys, its token endpoint.</summary>
    public TimeSpan HttpTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How far a provider's clock may be from ours when its ID token's times are checked.</summary>
    public TimeSpan ClockSkew { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>How long a provider's discovery document and keys are used before they are read again.</summary>
    public TimeSpan MetadataLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>
    /// The shortest time between two readings of a provider's keys on a token signed with a key id we do not know,
    /// so that forged tokens cannot make us hammer the provider.
    /// </summary>
    public TimeSpan KeyRefreshInterval { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How long the player has to choose which account to keep after a link conflict.</summary>
    public TimeSpan ConflictTicketLifetime { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>Provider sign-ins, links and conflict choices one address may make per minute.</summary>
    public int AttemptsPerMinute { get; set; } = 30;
}
