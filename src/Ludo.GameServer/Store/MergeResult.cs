namespace Ludo.GameServer.Store;

/// <summary>The result of merging one account into another, with the coins moved and the kept account's balance after it.</summary>
public sealed record MergeResult(MergeOutcome Outcome, long MovedCoins, long KeptBalance);

public enum MergeOutcome
{
    Merged,

    /// <summary>One of the two does not exist or is not active (banned, blocked, retired), or they are the same; nothing changed.</summary>
    AccountUnavailable,

    /// <summary>The account to retire has coins in a hand that is still open; nothing changed.</summary>
    InGame,
}
