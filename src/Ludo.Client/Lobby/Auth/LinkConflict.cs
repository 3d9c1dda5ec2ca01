namespace Lobby;

/// <summary>
/// A link refused because the provider account belongs to another of our accounts: both accounts, and the
/// single-use ticket with which the player chooses which one to keep.
/// </summary>
public sealed record LinkConflict(string Ticket, int ExpiresIn, string ProviderId, AccountInfo Current, AccountInfo Other);
