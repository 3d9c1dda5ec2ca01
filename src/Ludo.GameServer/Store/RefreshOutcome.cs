namespace Ludo.GameServer.Store;

/// <summary>The result of spending a refresh token; <see cref="AccountId"/> is set for every known token.</summary>
public sealed record RefreshOutcome(RefreshResult Result, string? AccountId);

public enum RefreshResult
{
    Rotated,
    Unknown,
    Expired,

    /// <summary>The token was spent before or its family revoked: taken as stolen, the family is revoked now.</summary>
    Reused,

    /// <summary>The account is banned, blocked or retired: nothing signs in to it, and all its refresh tokens are revoked now.</summary>
    Inactive,
}
