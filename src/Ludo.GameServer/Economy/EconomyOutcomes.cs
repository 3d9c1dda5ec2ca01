namespace Ludo.GameServer.Economy;

/// <param name="Paid">False during the cooldown; nothing changed then.</param>
/// <param name="NextSpinAt">When the account may spin next.</param>
public sealed record SpinOutcome(bool Paid, long Balance, DateTimeOffset NextSpinAt);

/// <summary>Why a reward was or was not paid, and the balance after.</summary>
public sealed record RewardOutcome(RewardResult Result, long Balance)
{
    public bool Paid => Result == RewardResult.Paid;
}

public enum RewardResult
{
    Paid,

    /// <summary>The task's count has not reached its target today.</summary>
    NotCompleted,

    /// <summary>This reward (its key) was paid before.</summary>
    AlreadyPaid,

    /// <summary>The account had as many of these rewards today as it may.</summary>
    OverCap,

    UnknownAccount,
}

public enum UnlockResult
{
    Unlocked,
    AlreadyOwned,
    NotEnoughCoins,
    UnknownAccount,
}

/// <summary>A player's counts and the tasks collected, of one UTC day.</summary>
public sealed record DailyState(IReadOnlyDictionary<string, long> Progress, IReadOnlySet<string> Collected);

/// <param name="PublicId">The account's public number, not its sign-in id.</param>
/// <param name="Points">Coins won at tables this week.</param>
public sealed record LeaderboardRow(long PublicId, string DisplayName, long Coins, long Points);
