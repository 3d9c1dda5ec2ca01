namespace Ludo.GameServer.Store;

/// <summary>The result of linking a provider account to one of ours; <see cref="OwnerId"/> names the account that holds it for <see cref="LinkOutcome.LinkedElsewhere"/>.</summary>
public sealed record LinkResult(LinkOutcome Outcome, string? OwnerId = null);

public enum LinkOutcome
{
    Linked,

    /// <summary>It was linked to this account before; nothing changed.</summary>
    AlreadyLinked,

    /// <summary>It belongs to another account; nothing changed.</summary>
    LinkedElsewhere,

    /// <summary>The account has another account of the same provider; nothing changed.</summary>
    ProviderTaken,

    /// <summary>The account does not exist or is not active.</summary>
    AccountUnavailable,
}
